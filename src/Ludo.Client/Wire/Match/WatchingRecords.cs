namespace Ludo.Client.Wire.Match;

/// <summary>The room to watch ("AS"); "RS" sends it as null.</summary>
public class AddSpectator
{
    [WireKey("RI")] public string? roomId;
}

/// <summary>Answer to watching ("ASA"), with the room's state.</summary>
public class AddSpectatorAck
{
    /// <summary>0 success; 4 the game has not started yet; 5 the game is already over; other: cannot watch.</summary>
    [WireKey("ER")] public int errorCode;
    [WireKey("RC")] public int roomCost;
    [WireKey("RI")] public string? roomId;
    [WireKey("PL")] public PlayerInfo[]? players;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("MT")] public int matchType;
    [WireKey("AI")] public int activeIndex;
    [WireKey("TL")] public float timeLeft;
    [WireKey("GS")] public int gameState;
    [WireKey("TT")] public float turnTime;
    [WireKey("PC")] public int playerCount;
    [WireKey("GE")] public GameEnd? gameEnd;
    [WireKey("UC")] public int[]? undoCost;
    [WireKey("UND")] public bool undoDisabled;
    [WireKey("DS")] public int[]? dices;
    [WireKey("TU")] public bool teamUp;
    [WireKey("S")] public Spectator[]? spectators;
}

/// <summary>Answer to stopping, or the server ending the watch ("RSA").</summary>
public class RemoveSpectatorAck
{
    [WireKey("ER")] public int errorCode;
    [WireKey("EM")] public string? errorMessage;
    [WireKey("MT")] public int matchType;
    [WireKey("TS")] public int tournamentState;
    [WireKey("SR")] public bool selfRemove;
}

/// <summary>One watcher of a room.</summary>
public class Spectator
{
    [WireKey("UI")] public string? userId;
    /// <summary>Empty means the default picture.</summary>
    [WireKey("AV")] public string? avatarId;
}

/// <summary>Someone started watching the room ("ASB").</summary>
public class SpectatorAdd : Spectator
{
}

/// <summary>Someone stopped watching the room ("RSB").</summary>
public class SpectatorRemove : Spectator
{
}

public class AddSpectatorMessage : AppMessage
{
    [WireKey("PY")] public AddSpectator? Payload;
}

/// <summary>"RS": stop watching, sent with a null payload.</summary>
public class RemoveSpectatorMessage : AppMessage
{
    [WireKey("PY")] public AddSpectator? Payload;
}

[WireRoute(Routes.Game, MatchCodes.AddSpectatorAck)]
public class AddSpectatorAckMessage : AppMessage
{
    [WireKey("PY")] public AddSpectatorAck? Payload;
}

[WireRoute(Routes.Game, MatchCodes.RemoveSpectatorAck)]
public class RemoveSpectatorAckMessage : AppMessage
{
    [WireKey("PY")] public RemoveSpectatorAck? Payload;
}

[WireRoute(Routes.Game, MatchCodes.SpectatorAdd)]
public class SpectatorAddMessage : AppMessage
{
    [WireKey("PY")] public SpectatorAdd? Payload;
}

[WireRoute(Routes.Game, MatchCodes.SpectatorRemove)]
public class SpectatorRemoveMessage : AppMessage
{
    [WireKey("PY")] public SpectatorRemove? Payload;
}
