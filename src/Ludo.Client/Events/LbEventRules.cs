using Ludo.Client.Wire.Social;

namespace Ludo.Client.Events;

/// <summary>Where an event stands, from its durations.</summary>
public enum LbEventState
{
    /// <summary>Opens later ("ST" above 0).</summary>
    Upcoming,

    /// <summary>Open for joining: entry and play time both left.</summary>
    Open,

    /// <summary>Joining or play has ended; its card leaves the list.</summary>
    Closed,
}

/// <summary>The rules every reader of a leaderboard event applies to its fields.</summary>
public static class LbEventRules
{
    /// <summary>The state an event's timing gives; an event without timing counts as closed.</summary>
    public static LbEventState StateOf(LbEvent? lbEvent)
    {
        if (lbEvent?.time is not { } time) return LbEventState.Closed;
        if (time.startDuration > 0) return LbEventState.Upcoming;
        return time.entryDuration > 0 && time.playDuration > 0 ? LbEventState.Open : LbEventState.Closed;
    }

    /// <summary>The bonus points of the <paramref name="k"/>-th first place in a row (k from 1); 0 where the event lists none.</summary>
    public static int StreakBonus(LbEvent? lbEvent, int k) => k < 1 ? 0 : Entry(lbEvent?.streakPoint, Math.Min(k, 3) - 1);

    /// <summary>The gems that keep a broken streak of <paramref name="wins"/> wins (at least 1) alive; 0 where the event lists none.</summary>
    public static int StreakFee(LbEvent? lbEvent, int wins) => wins < 1 ? 0 : Entry(lbEvent?.fees, Math.Min(wins, 3) - 1);

    /// <summary>The bonus offered for playing on after a broken streak of <paramref name="wins"/> wins: that of the next win.</summary>
    public static int PlayOnBonus(LbEvent? lbEvent, int wins) => wins < 1 ? 0 : Entry(lbEvent?.streakPoint, Math.Min(wins, 2));

    /// <summary>The rewards of a place (from 1); none beyond the event's table.</summary>
    public static IReadOnlyList<LbRankReward> RewardsOfRank(LbEvent? lbEvent, int rank) =>
        lbEvent?.rankReward is { } ranks && rank >= 1 && rank <= ranks.Count && ranks[rank - 1] is { } rewards ? rewards : [];

    /// <summary>
    /// Whether expanding the event's card opens its rules page by itself: the player has played no
    /// event game of the event's win type (win "WP", kill "KP", goal "GP"), or no statistics are held.
    /// </summary>
    public static bool OpensRulesByItself(LbEvent? lbEvent, LbEventStat? stats)
    {
        if (stats is null) return true;
        int played = lbEvent?.winType switch
        {
            1 => stats.killTypePlayed,
            2 => stats.goalTypePlayed,
            _ => stats.winTypePlayed,
        };
        return played == 0;
    }

    static int Entry(List<int>? values, int index) => values is { } list && index >= 0 && index < list.Count ? list[index] : 0;
}
