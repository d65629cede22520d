namespace Ludo.Client.Rules;

// Match enumerations shared with the match flow and the match records. All of them travel as
// plain integers, so the numbers are fixed.

public enum GameMode
{
    None = 0,
    OneVsOne = 1,
    FourPlayer = 2,
    Private = 3,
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
    Matching = 1,
    Active = 2,
    Over = 3,
    Joining = 4,
    Reconnecting = 5,
}

public enum RewardState
{
    None = 0,
    DiceRollImmediate = 1,
    DiceRollTurnEnd = 2,
    TokenMoveTen = 3,
    TokenMoveTwenty = 4,
}

public enum TournamentStatus
{
    None = 0,
    Out = 1,
    Qualifier = 2,
    Final = 3,
}
