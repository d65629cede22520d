namespace Ludo.Client.Events;

/// <summary>What the lobby reads of quests and leagues; the competition features serve it.</summary>
public interface ICompetitionState
{
    /// <summary>Quest rewards ready to collect.</summary>
    int CollectableQuestCount { get; }

    /// <summary>Whether the league manager holds the result of the last league, still to be shown.</summary>
    bool HasLastLeagueResult { get; }
}

/// <summary>No quests and no league result.</summary>
public sealed class NoCompetitionState : ICompetitionState
{
    public static readonly NoCompetitionState Instance = new();

    public int CollectableQuestCount => 0;

    public bool HasLastLeagueResult => false;
}
