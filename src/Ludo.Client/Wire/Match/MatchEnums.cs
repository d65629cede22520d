namespace Ludo.Client.Wire.Match;

// The numbers are part of the wire protocol and of the stored offline game; records carry them as
// plain 32-bit integers.

public enum GameMode
{
    None = 0,
    /// <summary>Two seats, facing each other.</summary>
    OneVsOne = 1,
    FourPlayer = 2,
    /// <summary>A private table joined by code or invitation.</summary>
    Private = 3,
    /// <summary>Two against two.</summary>
    Teamup = 4,
}

public enum GameType
{
    None = 0,
    Kavari = 1,
    Ludo = 2,
    Parchisi = 3,
}

public enum RoomType
{
    None = 0,
    Classic = 1,
    Quick = 2,
    Master = 3,
    Arrow = 4,
    KavariLong = 5,
    QuickArrow = 6,
    QuickClassic = 7,
}

public enum MatchType
{
    None = 0,
    Tournament = 1,
}

public enum WinType
{
    Win = 0,
    Kill = 1,
    Goal = 2,
}

public enum GameState
{
    InActive = 0,
    /// <summary>Gathering players.</summary>
    Matching = 1,
    /// <summary>Being played.</summary>
    Active = 2,
    /// <summary>Finished.</summary>
    Over = 3,
    /// <summary>The room join is under way.</summary>
    Joining = 4,
    /// <summary>A room check is under way.</summary>
    Reconnecting = 5,
}

public enum TournamentState
{
    None = 0,
    Matching = 1,
    Qualifier = 2,
    Finals = 3,
    Over = 4,
}

public enum PlayerType
{
    /// <summary>The local person's seat.</summary>
    Self = 0,
    /// <summary>The local seat while the server plays it automatically.</summary>
    SelfBot = 1,
    /// <summary>A seat played by the local bot driver.</summary>
    Bot = 2,
    /// <summary>Another client's player.</summary>
    Remote = 3,
}

public enum PlayerState
{
    /// <summary>Seated, no turn phase.</summary>
    Active = 0,
    /// <summary>Quit.</summary>
    Left = 1,
    /// <summary>Finished.</summary>
    Completed = 2,
    /// <summary>Must throw.</summary>
    DiceRoll = 3,
    /// <summary>Must move.</summary>
    TokenMove = 4,
    /// <summary>Finished in a team game and now plays the partner's tokens.</summary>
    Partner = 5,
}

public enum RewardState
{
    None = 0,
    DiceRollImmediate = 1,
    /// <summary>A further throw is due when the moves of this throw are done.</summary>
    DiceRollTurnEnd = 2,
    TokenMoveTen = 3,
    TokenMoveTwenty = 4,
}

/// <summary>Derived on the client from a token's position; never sent.</summary>
public enum TokenState
{
    /// <summary>In the yard.</summary>
    Home = 0,
    /// <summary>On the track or in the home column.</summary>
    Out = 1,
    /// <summary>Finished.</summary>
    Goal = 2,
}

public enum TournamentStatus
{
    None = 0,
    /// <summary>Lost.</summary>
    Out = 1,
    /// <summary>Plays a qualifier room.</summary>
    Qualifier = 2,
    /// <summary>Won a qualifier and plays the finals.</summary>
    Final = 3,
}
