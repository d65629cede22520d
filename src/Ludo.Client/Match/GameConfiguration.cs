using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;
using MatchType = Ludo.Client.Wire.Match.MatchType;

namespace Ludo.Client.Match;

/// <summary>
/// The settings of one match: filled by the lobby before the match starts and completed in place by
/// the server's room replies. The field names and types are also the stored form of an offline game.
/// </summary>
public class GameConfiguration : IMatchConfig
{
    public GameMode gameMode;
    public GameType gameType;
    public RoomType roomType;
    public MatchType matchType;
    public WinType winType;
    public string? lbEventId;
    public bool againstAI;
    public int numOfAI;
    public bool teamup;
    public int roomCost;
    public string? roomId;
    public int playerCount;
    public string inviteFbid = "";
    public bool isRemoteGame;
    public string[]? playerNames;
    public int offlineColorIndex;
    public bool isSpectator;

    /// <summary>Seats of the match: the stored count when above 0, else 2 one-against-one and 4 in every other mode.</summary>
    public int PlayerCount => playerCount > 0 ? playerCount : gameMode == GameMode.OneVsOne ? 2 : 4;

    /// <summary>Two-against-two play: always in Teamup, by the team flag in FourPlayer and Private, never otherwise.</summary>
    public bool IsTeamup() => gameMode switch
    {
        GameMode.FourPlayer or GameMode.Private => teamup,
        GameMode.Teamup => true,
        _ => false,
    };

    /// <summary>Dice thrown per roll: 2 in Kavari, 1 otherwise.</summary>
    public int GetNumDices() => gameType == GameType.Kavari ? 2 : 1;

    /// <summary>The gold prize of a final rank; tournaments pay nothing.</summary>
    public int WinAmount(int rank)
    {
        if (matchType != MatchType.None)
            return 0;
        int n = PlayerCount;
        int c = roomCost;
        int first, second;
        if (n <= 2)
        {
            first = n * c;
            second = 0;
        }
        else if (gameMode == GameMode.Teamup || (gameMode is GameMode.FourPlayer or GameMode.Private && teamup))
        {
            first = 2 * c;
            second = 0;
        }
        else
        {
            first = (n - 1) * c;
            second = c;
        }
        return rank switch
        {
            1 => first,
            2 => second,
            _ => 0,
        };
    }

    /// <summary>The display tag of a room type; empty for None, KavariLong and unknown values.</summary>
    public static string GetRoomNameStr(RoomType roomType) => roomType switch
    {
        RoomType.Classic => "CLASSIC",
        RoomType.Quick => "QUICK",
        RoomType.Master => "MASTER",
        RoomType.Arrow => "ARROW",
        RoomType.QuickArrow => "QUICK ARROW",
        RoomType.QuickClassic => "QUICK CLASSIC",
        _ => "",
    };

    public string GetRoomNameStr() => GetRoomNameStr(roomType);

    bool IMatchConfig.IsRemoteGame => isRemoteGame;
    bool IMatchConfig.AgainstAI => againstAI;
    bool IMatchConfig.Teamup => teamup;
    int IMatchConfig.OfflineColorIndex => offlineColorIndex;
}
