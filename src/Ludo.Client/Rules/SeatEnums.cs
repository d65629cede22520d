namespace Ludo.Client.Rules;

/// <summary>Kind of seat. Travels as an integer.</summary>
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

/// <summary>State of a seat, and the phase of its turn. Travels as an integer.</summary>
public enum PlayerState
{
    Active = 0,
    Left = 1,
    Completed = 2,
    DiceRoll = 3,
    TokenMove = 4,
    /// <summary>Finished in a team game and now plays the partner's tokens.</summary>
    Partner = 5,
}

/// <summary>Where a token is; derived from its position and never sent.</summary>
public enum TokenState
{
    Home = 0,
    Out = 1,
    Goal = 2,
}
