using Ludo.Client.Wire.User;

namespace Ludo.Client.Wire.Match;

/// <summary>The match begins ("GS").</summary>
public class GameStart
{
    /// <summary>The match state the client takes on (a <see cref="GameState"/> value).</summary>
    [WireKey("GS")] public int gameState;
    /// <summary>Seconds per turn, also the time left in the first turn; 0 runs no timer.</summary>
    [WireKey("TT")] public float turnTime;
    [WireKey("AI")] public int activeIndex;
    /// <summary>Tournaments only: the final's room id when received in the qualifier phase.</summary>
    [WireKey("RI")] public string? roomId;
    /// <summary>0 or less: the mode's default (2 in one-against-one, 4 otherwise).</summary>
    [WireKey("PC")] public int playerCount;
    [WireKey("DS")] public int[]? dices;
    [WireKey("UND")] public bool undoDisabled;
    /// <summary>The match's chat channel; null when it has none.</summary>
    [WireKey("CLC")] public string? channelCode;
}

/// <summary>The match, or one room of a tournament, is over ("GE").</summary>
public class GameEnd
{
    /// <summary>The heading of the result, shown unchanged.</summary>
    [WireKey("GM")] public string? gameEndMessage;
    /// <summary>Finishing rank by seat index; 0 means no player on that seat.</summary>
    [WireKey("RK")] public int[]? ranks;
    [WireKey("RI")] public int roomIndex;
    [WireKey("RII")] public string[]? roomIndToId;
    [WireKey("XP")] public int xp;
    [WireKey("KC")] public int killCount;
    [WireKey("GC")] public int goalCount;
    [WireKey("KBL")] public int killBoosterLeft;
    [WireKey("GBL")] public int goalBoosterLeft;
    [WireKey("1")] public int quest1Progress;
    [WireKey("2")] public int quest2Progress;
    [WireKey("TWR")] public List<ChestRewardData>? tournWinReward;
    [WireKey("LBP")] public int[]? lbPoints;
    [WireKey("DW")] public bool draw;
}

/// <summary>A player leaves the match ("QG"), and its acknowledgement ("QGA").</summary>
public class GameQuit
{
    [WireKey("IN")] public int index;
    [WireKey("XP")] public int xp;
    [WireKey("KC")] public int killCount;
    [WireKey("GC")] public int goalCount;
    [WireKey("KBL")] public int killBoosterLeft;
    [WireKey("GBL")] public int goalBoosterLeft;
    [WireKey("1")] public int quest1Progress;
    [WireKey("2")] public int quest2Progress;
    /// <summary>The game end, when the quit ended the match.</summary>
    [WireKey("GE")] public GameEnd? gameEnd;
    /// <summary>Leaves a tournament match to accept an invitation to another game.</summary>
    [WireKey("FQ")] public bool forceQuit;
    [WireKey("RII")] public string[]? roomIndToId;
}

/// <summary>The player withdraws from a match that is matching ("GC").</summary>
public class GameCancel
{
    [WireKey("IN")] public int index;
}

/// <summary>The server now plays the seat automatically ("CB").</summary>
public class ConvertBot
{
    [WireKey("AI")] public int activeIndex;
}

/// <summary>The player plays the seat again ("CH" from the server).</summary>
public class ConvertHuman
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("TL")] public float timeLeft;
}

[WireRoute(Routes.Game, MatchCodes.GameStart)]
public class GameStartMessage : AppMessage
{
    [WireKey("PY")] public GameStart? Payload;
}

[WireRoute(Routes.Game, MatchCodes.GameEnd)]
public class GameEndMessage : AppMessage
{
    [WireKey("PY")] public GameEnd? Payload;
}

/// <summary>Carries both the quit request "QG" and its acknowledgement "QGA".</summary>
[WireRoute(Routes.Game, MatchCodes.GameQuitAck)]
public class GameQuitMessage : AppMessage
{
    [WireKey("PY")] public GameQuit? Payload;
}

public class GameCancelMessage : AppMessage
{
    [WireKey("PY")] public GameCancel? Payload;
}

[WireRoute(Routes.Game, MatchCodes.ConvertBot)]
public class ConvertBotMessage : AppMessage
{
    [WireKey("PY")] public ConvertBot? Payload;
}

[WireRoute(Routes.Game, MatchCodes.ConvertHuman)]
public class ConvertHumanMessage : AppMessage
{
    [WireKey("PY")] public ConvertHuman? Payload;
}
