using Ludo.Client.Core.Ui.Lists;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Clubs.Chat;

/// <summary>One entry of the club chat list: a chat line as the list keeps it.</summary>
public class ClubChatScrollData : BaseScrollData
{
    public int type;
    public string message = "";
    public string name = "";
    public string gameCode = "";
    public string userID = "";
    public int count;
    public int maxAmt;
    public string expiry = "";
    public string diceID = "";
    public int faceID;
    public string roomID = "";
    public int gameMode;
    public int roomCost;
    public int roomType;
    public List<string> donors = [];
    public List<ClubPlayerInfo> players = [];

    /// <summary>Requests and invitations: replaced in place, removed when done or expired.</summary>
    public bool IsLive => ChatMessageType.IsLive(type);

    /// <summary>The entry of a chat line.</summary>
    public static ClubChatScrollData From(ClubChatMessage line) => new()
    {
        type = line.type,
        message = line.Text ?? "",
        name = line.name ?? "",
        gameCode = line.gameCode ?? "",
        userID = line.userID ?? "",
        count = line.count,
        maxAmt = line.maxAmt,
        expiry = line.expiry ?? "",
        diceID = line.diceID ?? "",
        faceID = line.faceID,
        roomID = line.roomID ?? "",
        gameMode = line.gameMode,
        roomCost = line.roomCost,
        roomType = line.roomType,
        donors = line.donors is null ? [] : [.. line.donors.Where(d => d is not null)],
        players = line.result is null ? [] : [.. line.result.Where(p => p is not null)],
    };
}
