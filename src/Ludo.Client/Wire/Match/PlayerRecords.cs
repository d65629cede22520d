namespace Ludo.Client.Wire.Match;

/// <summary>One seat of a room as the match service sees it.</summary>
public class PlayerInfo
{
    /// <summary>The seat 0 to 3; in a tournament room the tournament index 0 to 11.</summary>
    [WireKey("IN")] public int index;
    /// <summary>User id; a record whose id is null or empty is not seated.</summary>
    [WireKey("ID")] public string? id;
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarId;
    [WireKey("fbid")] public string? fbid;
    [WireKey("PT")] public int playerType;
    [WireKey("PS")] public int playerState;
    /// <summary>While "PS" is Partner, the state of the turn played for the partner.</summary>
    [WireKey("TS")] public int teamState;
    [WireKey("RS")] public int rewardState;
    [WireKey("TST")] public int tournamentStatus;
    [WireKey("TK")] public TokenInfo[]? tokens;
    [WireKey("KC")] public int killCount;
    [WireKey("GC")] public int goalCount;
    [WireKey("RK")] public int rank;
    [WireKey("CS")] public int consecutive;
    /// <summary>Values dealt to the seat and not yet used; rolls take them from the front.</summary>
    [WireKey("DS")] public int[]? dices;
    [WireKey("RL")] public int[]? rolls;
    [WireKey("LR")] public int[]? lastRolls;
    [WireKey("UC")] public int undoCount;
    [WireKey("DI")] public string? diceId;
    [WireKey("GAC")] public string? gameCode;
}

/// <summary>One token of a seat.</summary>
public class TokenInfo
{
    /// <summary>The token's number within its seat, 0 to 3.</summary>
    [WireKey("ID")] public int id;
    /// <summary>0 at home, the goal end in the goal, any other value on the board.</summary>
    [WireKey("PS")] public int position;
    [WireKey("DB")] public bool doubled;
    /// <summary>1 plus the id of the paired token; 0 when none.</summary>
    [WireKey("PI")] public int partnerId;
}

/// <summary>"PA": another player takes a seat while the room gathers players.</summary>
[WireRoute(Routes.Game, MatchCodes.PlayerInfo)]
public class PlayerInfoMessage : AppMessage
{
    [WireKey("PY")] public PlayerInfo? Payload;
}
