namespace Ludo.Client.Wire.Match;

/// <summary>A seat threw its dice ("DR"); every client takes the values from its copy of the seat's queue.</summary>
public class DiceRoll
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
}

/// <summary>Asks for values when the seat's queue is too short for the throw ("FD").</summary>
public class FetchDice
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
}

/// <summary>Answer to <see cref="FetchDice"/> ("FDA"): values appended to the queue, then thrown at once.</summary>
public class FetchDiceAck
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
    [WireKey("DS")] public int[]? dices;
}

/// <summary>The server replaces a seat's queue ("UD"), and with "RD" makes it throw at once.</summary>
public class UpdateDice
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
    [WireKey("DS")] public int[]? dices;
    [WireKey("RD")] public bool rollDice;
}

/// <summary>Values handed to a seat without a request, thrown at once ("ED").</summary>
public class ExtraDiceRoll
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
    [WireKey("DS")] public int[]? dices;
}

/// <summary>Asks to take back the last throw ("UN", in <see cref="UndoMessage"/>).</summary>
public class DiceUndo
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
}

/// <summary>Answer to the undo ("UNA"): restores the seat's dice state and carries the replacement throw.</summary>
public class UndoAck
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
    [WireKey("CS")] public int consecutive;
    [WireKey("DS")] public int[]? dices;
    [WireKey("RL")] public int[]? rolls;
}

/// <summary>A token moves by one thrown value ("TM").</summary>
public class TokenMove
{
    [WireKey("TI")] public int tokenIndex;
    [WireKey("AI")] public int activeIndex;
    /// <summary>The thrown value spent on the move.</summary>
    [WireKey("NM")] public int num;
    /// <summary>The token's square before the move (0 = in the yard).</summary>
    [WireKey("SP")] public int start;
}

/// <summary>The turn passes to a seat ("TS"), with that seat's new queue.</summary>
public class TurnSwitch
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("DS")] public int[]? dices;
}

/// <summary>Same shape as <see cref="FetchDice"/>; has a codec but no payload code and is never sent.</summary>
public class GetDice
{
    [WireKey("AI")] public int activeIndex;
    [WireKey("ND")] public int numDices;
}

[WireRoute(Routes.Game, MatchCodes.DiceRoll)]
public class DiceRollMessage : AppMessage
{
    [WireKey("PY")] public DiceRoll? Payload;
}

public class FetchDiceMessage : AppMessage
{
    [WireKey("PY")] public FetchDice? Payload;
}

[WireRoute(Routes.Game, MatchCodes.FetchDiceAck)]
public class FetchDiceAckMessage : AppMessage
{
    [WireKey("PY")] public FetchDiceAck? Payload;
}

[WireRoute(Routes.Game, MatchCodes.UpdateDice)]
public class UpdateDiceMessage : AppMessage
{
    [WireKey("PY")] public UpdateDice? Payload;
}

[WireRoute(Routes.Game, MatchCodes.ExtraDiceRoll)]
public class ExtraDiceRollMessage : AppMessage
{
    [WireKey("PY")] public ExtraDiceRoll? Payload;
}

public class UndoMessage : AppMessage
{
    [WireKey("PY")] public DiceUndo? Payload;
}

[WireRoute(Routes.Game, MatchCodes.UndoAck)]
public class UndoAckMessage : AppMessage
{
    [WireKey("PY")] public UndoAck? Payload;
}

[WireRoute(Routes.Game, MatchCodes.TokenMove)]
public class TokenMoveMessage : AppMessage
{
    [WireKey("PY")] public TokenMove? Payload;
}

[WireRoute(Routes.Game, MatchCodes.TurnSwitch)]
public class TurnSwitchMessage : AppMessage
{
    [WireKey("PY")] public TurnSwitch? Payload;
}

public class GetDiceMessage : AppMessage
{
    [WireKey("PY")] public GetDice? Payload;
}
