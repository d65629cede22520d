namespace Ludo.Client.Wire.Social;

/// <summary>The kind of a chat line ("TY" of <see cref="ClubChatMessage"/>).</summary>
public static class ChatMessageType
{
    public const int Text = 1;
    public const int Info = 2;
    public const int RequestCoin = 3;
    public const int RequestGem = 4;
    public const int RequestDice = 5;
    public const int Emoji = 6;
    public const int GameInvite = 7;
    public const int GameResult = 8;

    /// <summary>Requests and invitations: they expire and replace the listed line of their sender.</summary>
    public static bool IsLive(int type) => type is RequestCoin or RequestGem or RequestDice or GameInvite;

    /// <summary>Lines that count towards the fetch offset.</summary>
    public static bool IsCounted(int type) => type is Text or Info or Emoji or GameResult;

    /// <summary>Requests, posted on the user route.</summary>
    public static bool IsRequest(int type) => type is RequestCoin or RequestGem or RequestDice;

    /// <summary>The kinds a client posts itself; the others are made by the service.</summary>
    public static bool IsPostedByClient(int type) => type is Text or Emoji || IsRequest(type);
}

/// <summary>The kind of a chat channel.</summary>
public static class ChatType
{
    public const int CLUB = 0;
    public const int GAME = 1;
}

/// <summary>The club news markers an info line carries in "MSG".</summary>
public static class InfoMessageTypes
{
    public const string Promoted = "PM";
    public const string Demoted = "DM";
    public const string Kicked = "KD";
    public const string Left = "LF";
    public const string Joined = "JO";
}

/// <summary>The payload codes of the chat records.</summary>
public static class ChatCodes
{
    public const string Fetch = "FL";
    public const string FetchAck = "FLA";
    public const string Post = "PM";
    public const string PostAck = "PMA";
    public const string Leave = "UU";
    public const string Report = "RM";
    public const string Donate = "CDM";

    /// <summary>"ER" of a page: no older lines remain.</summary>
    public const string NoMoreLines = "3";
}

/// <summary>One chat line of a club or match channel; a plain record despite its name.</summary>
public class ClubChatMessage
{
    [WireKey("TY")] public int type;
    [WireKey("NM")] public string? name;
    [WireKey("UI")] public string? userID;
    [WireKey("GC")] public string? gameCode;
    [WireKey("MSG")] public string? Text;
    [WireKey("CO")] public int count;
    [WireKey("MA")] public int maxAmt;
    [WireKey("DI")] public string? diceID;
    [WireKey("FI")] public int faceID;

    /// <summary>The broadcast sequence; 0 in pages and posts.</summary>
    [WireKey("SQ")] public int Sequence;

    /// <summary>Game codes of the donors; missing counts as empty.</summary>
    [WireKey("DO")] public List<string>? donors;

    /// <summary>Decimal Unix seconds; small values are relative to arrival.</summary>
    [WireKey("EXP")] public string? expiry;
    [WireKey("CTY")] public int chatType;
    [WireKey("GM")] public int gameMode;
    [WireKey("RT")] public int roomType;
    [WireKey("RI")] public string? roomID;
    [WireKey("RC")] public int roomCost;
    [WireKey("RS")] public List<ClubPlayerInfo>? result;

    /// <summary>A copy whose donor list is its own.</summary>
    public ClubChatMessage Copy()
    {
        var copy = (ClubChatMessage)MemberwiseClone();
        copy.donors = donors is null ? null : [.. donors];
        copy.result = result is null ? null : [.. result];
        return copy;
    }
}

/// <summary>One player of a game result line.</summary>
public class ClubPlayerInfo
{
    [WireKey("TM")] public string? team;
    [WireKey("CN")] public string? clubName;
    [WireKey("BID")] public int badgeID;
    [WireKey("CO")] public int coinsWon;
    [WireKey("NM")] public string? name;
    [WireKey("RK")] public int Rank;
}

/// <summary>A history request.</summary>
public class FetchChats
{
    [WireKey("CLC")] public string? channelCode;
    [WireKey("GC")] public string? gameCode;

    /// <summary>Lines the client holds of the channel; 0 for a match channel.</summary>
    [WireKey("OF")] public int offset;
    [WireKey("TY")] public int type;
}

/// <summary>One page of history, newest line first.</summary>
public class FetchChatsAck
{
    [WireKey("LI")] public List<ClubChatMessage>? list;

    /// <summary>"3": no older lines remain.</summary>
    [WireKey("ER")] public string? error;
    [WireKey("TY")] public int type;
}

/// <summary>A post, or a donation to a request.</summary>
public class PostChat
{
    [WireKey("CLC")] public string? channelCode;
    [WireKey("MSG")] public ClubChatMessage? data;
    [WireKey("TY")] public int type;
}

/// <summary>A channel.</summary>
public class SubscribeUser
{
    [WireKey("CLC")] public string? channelCode;
}

/// <summary>A report of a player.</summary>
public class Report
{
    [WireKey("GC")] public string? gameCode;
    [WireKey("MSG")] public string? message;
}

public class FetchChatsMessage : AppMessage
{
    [WireKey("PY")] public FetchChats? Payload;
}

[WireRoute(Routes.ClubChat, ChatCodes.FetchAck)]
public class FetchChatsMessageAck : AppMessage
{
    [WireKey("PY")] public FetchChatsAck? Payload;
}

public class PostChatMessage : AppMessage
{
    [WireKey("PY")] public PostChat? Payload;
}

/// <summary>Every line posted to a channel the client is in, its own included.</summary>
[WireRoute(Routes.ClubChat, ChatCodes.PostAck)]
public class PostChatMessageAck : AppMessage
{
    [WireKey("PY")] public ClubChatMessage? Payload;
}

/// <summary>Carried with its codec; nothing sends or reads it.</summary>
public class SubscribeUserMessage : AppMessage
{
    [WireKey("PY")] public SubscribeUser? Payload;
}

public class UnSubscribeUserMessage : AppMessage
{
    [WireKey("PY")] public SubscribeUser? Payload;
}

public class ReportMessage : AppMessage
{
    [WireKey("PY")] public Report? Payload;
}
