namespace Ludo.Client.Wire.Match;

/// <summary>Join request ("RJ"); every field from the match configuration.</summary>
public class RoomJoin
{
    [WireKey("RC")] public int roomCost;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("MT")] public int matchType;
    [WireKey("WT")] public int winType;
    /// <summary>A particular room to enter; null when started from the lobby.</summary>
    [WireKey("RI")] public string? roomId;
    [WireKey("TU")] public bool teamUp;
    [WireKey("LID")] public string? lbEventId;
}

/// <summary>Room check ("RC"): asks to get back into a room.</summary>
public class RoomCheck
{
    [WireKey("RC")] public int roomCost;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("MT")] public int matchType;
    [WireKey("WT")] public int winType;
    [WireKey("RI")] public string? roomId;
    [WireKey("TI")] public string? tournamentId;
}

/// <summary>Join acknowledgement ("RJA"); also built locally by the bot host and the offline start.</summary>
public class RoomJoinAck
{
    /// <summary>0: seated; otherwise the reason for refusal.</summary>
    [WireKey("ER")] public int errorCode;
    [WireKey("EM")] public string? errorMessage;
    [WireKey("CO")] public long coins;
    [WireKey("GMS")] public long gems;
    [WireKey("RC")] public int roomCost;
    [WireKey("RI")] public string? roomId;
    [WireKey("TI")] public string? tournamentId;
    [WireKey("PL")] public PlayerInfo[]? players;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("MT")] public int matchType;
    [WireKey("WT")] public int winType;
    [WireKey("LID")] public string? lbEventId;
    [WireKey("TU")] public bool teamUp;
    /// <summary>Gem price of each undo a seat may buy; the length is the number allowed.</summary>
    [WireKey("UC")] public int[]? undoCost;
    [WireKey("TSTL")] public int tournStartTimeLeft;
    [WireKey("TETL")] public int tournEndTimeLeft;
    [WireKey("TIN")] public int tournInterval;
    [WireKey("PDU")] public float lbEventPlayDur;
    [WireKey("MDU")] public float lbEventMaxDur;
}

/// <summary>The finals room of a tournament whose qualifier the player won ("TFJ"): the 21 keys of the join acknowledgement.</summary>
public class TournFinalsJoin : RoomJoinAck
{
}

/// <summary>Room-check acknowledgement ("RCA").</summary>
public class RoomCheckAck
{
    /// <summary>0: running and the player belongs to it; 1 already over; 2 the player left; other: cannot re-enter.</summary>
    [WireKey("ER")] public int errorCode;
    [WireKey("EM")] public string? errorMessage;
    [WireKey("CO")] public long coins;
    [WireKey("GMS")] public long gems;
    [WireKey("RC")] public int roomCost;
    [WireKey("RI")] public string? roomId;
    /// <summary>Tournaments: the id of each room by room index (0 to 3 qualifiers, 4 finals).</summary>
    [WireKey("RII")] public string[]? RoomIndToId;
    [WireKey("PL")] public PlayerInfo[]? players;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("MT")] public int matchType;
    [WireKey("WT")] public int winType;
    [WireKey("AI")] public int activeIndex;
    [WireKey("TL")] public float timeLeft;
    [WireKey("GS")] public int gameState;
    [WireKey("TS")] public int tournamentState;
    [WireKey("TT")] public float turnTime;
    [WireKey("PC")] public int playerCount;
    [WireKey("GE")] public GameEnd? gameEnd;
    [WireKey("UC")] public int[]? undoCost;
    [WireKey("UND")] public bool undoDisabled;
    [WireKey("TU")] public bool teamUp;
    [WireKey("S")] public Spectator[]? spectators;
    [WireKey("IS")] public bool isSpectator;
    [WireKey("SRI")] public int spectatorRoomIndex;
    [WireKey("LID")] public string? lbEventId;
}

/// <summary>
/// Balances after a purchase made in a room ("RPA"). Derives from the envelope, so its own members
/// are followed by "RH", "PU" and "SQ" inside the payload object. The balances are 32-bit here.
/// </summary>
public class RoomPurchaseAck : AppMessage
{
    [WireKey("CO")] public int coins;
    [WireKey("GM")] public int gems;
}

public class RoomJoinMessage : AppMessage
{
    [WireKey("PY")] public RoomJoin? Payload;
}

[WireRoute(Routes.Game, MatchCodes.RoomJoinAck)]
public class RoomJoinAckMessage : AppMessage
{
    [WireKey("PY")] public RoomJoinAck? Payload;
}

public class RoomCheckMessage : AppMessage
{
    [WireKey("PY")] public RoomCheck? Payload;
}

[WireRoute(Routes.Game, MatchCodes.RoomCheckAck)]
public class RoomCheckAckMessage : AppMessage
{
    [WireKey("PY")] public RoomCheckAck? Payload;
}

[WireRoute(Routes.Game, MatchCodes.TournFinalsJoin)]
public class TournFinalsJoinMessage : AppMessage
{
    [WireKey("PY")] public TournFinalsJoin? Payload;
}

[WireRoute(Routes.Game, MatchCodes.RoomPurchaseAck)]
public class RoomPurchaseAckMessage : AppMessage
{
    [WireKey("PY")] public RoomPurchaseAck? Payload;
}
