using System.Globalization;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match.Offline;

/// <summary>A saved game on one device as read back: its configuration, turn and seats with their tokens.</summary>
public sealed class SavedOfflineGame
{
    public required GameConfiguration Config { get; init; }
    public int SelfIndex { get; init; }
    public int ActiveIndex { get; init; }

    /// <summary>Player number i (0 to the player count less one), tokens included.</summary>
    public required SavedPlayerInfo[] Players { get; init; }
}

/// <summary>
/// Writes and reads the saved game. Each seat keeps everything the rules read of it (kills, goals,
/// rank, own and partner state, undo count, thrown values, token cells and pair links), so that a
/// resumed game plays on as it would have.
/// </summary>
public static class OfflineSave
{
    /// <summary>The saved text of the running game; players are taken from the match by their number's id.</summary>
    public static string Write(GameConfiguration config, GameData data)
    {
        var save = new SaveOfflineConfig
        {
            m_gameConfig = SaveOfflineJson.Write(config),
            m_activeIndex = data.GetActiveIndex(),
            m_selfIndex = config.isSpectator ? 0 : data.GetSelfIndex(),
        };
        int n = Math.Min(config.PlayerCount, SaveOfflineConfig.Seats);
        for (int i = 0; i < n; i++)
        {
            if (!data.GetPlayerData().TryGetValue(i.ToString(CultureInfo.InvariantCulture), out var player))
                continue;
            var info = ToSaved(player, i);
            save.SetPlayer(i, SaveOfflineJson.Write(info));
            for (int t = 0; t < SaveOfflineConfig.TokensPerSeat; t++)
                save.SetToken(i, t, SaveOfflineJson.Write(info.tokens![t]));
        }
        return SaveOfflineJson.Write(save);
    }

    /// <summary>The seat record of a seat as saved, with its four tokens in token order.</summary>
    public static SavedPlayerInfo ToSaved(PlayerData player, int number) => new()
    {
        index = player.GetIndex(),
        id = number.ToString(CultureInfo.InvariantCulture),
        name = player.GetName(),
        avatarId = player.avatarId,
        fbid = player.fbid,
        playerType = (int)player.playerType,
        playerState = (int)player.GetState(false),
        teamState = (int)player.partnerState,
        rewardState = (int)player.rewardState,
        tournamentStatus = (int)player.tournamentStatus,
        tokens = player.AllTokens().Select(ToToken).ToArray(),
        killCount = player.killCount,
        goalCount = player.goalCount,
        rank = player.rank,
        consecutive = player.consecutiveTurn,
        dices = player.dices.ToArray(),
        rolls = player.rolledDices.ToArray(),
        lastRolls = player.GetLastRolls().ToArray(),
        undoCount = player.undoCount,
        diceId = player.diceId,
        gameCode = player.gameCode,
        lastOutOfHomeDice = player.lastOutOfHomeDice,
    };

    static TokenInfo ToToken(TokenData token) => new()
    {
        id = token.index,
        position = token.position,
        doubled = token.doubled,
        // The lead of a pair holds the link; its partner is doubled without one.
        partnerId = token.doubled && token.partner != null ? token.partner.index + 1 : 0,
    };

    /// <summary>
    /// Reads a saved text. False for an empty text and for a text that is no whole saved game: one
    /// that does not decode, a configuration of a remote game or of an unknown game type, a turn or
    /// seat outside 0 to 3, two players on one seat, or a seat or token member missing.
    /// </summary>
    public static bool TryRead(string? text, out SavedOfflineGame? game)
    {
        game = null;
        var save = SaveOfflineJson.ReadSave(text);
        if (save == null)
            return false;
        var config = SaveOfflineJson.ReadConfig(save.m_gameConfig);
        if (config == null || config.isRemoteGame || config.gameType is not (GameType.Ludo or GameType.Kavari))
            return false;
        int n = config.PlayerCount;
        if (n is < 2 or > SaveOfflineConfig.Seats || save.m_activeIndex is < 0 or >= SaveOfflineConfig.Seats)
            return false;
        if (config.offlineColorIndex is < 0 or >= SaveOfflineConfig.Seats)
            return false;
        var players = new SavedPlayerInfo[n];
        var seats = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            var player = SaveOfflineJson.ReadPlayer(save.GetPlayer(i));
            if (player == null || player.index is < 0 or >= SaveOfflineConfig.Seats || !seats.Add(player.index))
                return false;
            var tokens = new TokenInfo[SaveOfflineConfig.TokensPerSeat];
            for (int t = 0; t < tokens.Length; t++)
            {
                var token = SaveOfflineJson.ReadToken(save.GetToken(i, t));
                if (token == null)
                    return false;
                // The token members stand in token order.
                token.id = t;
                tokens[t] = token;
            }
            player.tokens = tokens;
            player.id = i.ToString(CultureInfo.InvariantCulture);
            players[i] = player;
        }
        if (!seats.Contains(save.m_activeIndex))
            return false;
        game = new SavedOfflineGame
        {
            Config = config,
            SelfIndex = save.m_selfIndex,
            ActiveIndex = save.m_activeIndex,
            Players = players,
        };
        return true;
    }
}
