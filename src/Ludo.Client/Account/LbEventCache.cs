using Ludo.Client.Wire.Social;

namespace Ludo.Client.Account;

/// <summary>
/// The open leaderboard events as the user service last listed them, kept in memory only: by event
/// id, and in display order (open events first, the one closing soonest on top; then upcoming events,
/// the one opening soonest first). Each update turns the events' durations into UTC deadlines and
/// rebuilds their rewards by rank. Main thread only.
/// </summary>
public sealed class LbEventCache(Func<DateTime> utcNow)
{
    /// <summary>The most ranks an event's reward table is expanded to; bands beyond it add nothing.</summary>
    public const int MaxRankRewards = 10_000;

    Dictionary<string, LbEvent>? cachedLbEventConfig;
    List<KeyValuePair<string, LbEvent>>? cachedLbEventSorted;

    /// <summary>
    /// Takes a new list of events (changed in place): rewards by rank from the reward bands, deadlines
    /// from the durations, then the display order. Entries without an event are left out.
    /// </summary>
    public void UpdateLbEventConfig(Dictionary<string, LbEvent>? events)
    {
        var map = new Dictionary<string, LbEvent>(StringComparer.Ordinal);
        foreach (var (id, lbEvent) in events ?? [])
        {
            if (lbEvent is null) continue;
            lbEvent.rankReward = ExpandRankRewards(lbEvent.eventReward);
            SetDeadlines(lbEvent.time ??= new LbTime());
            map[id] = lbEvent;
        }
        cachedLbEventConfig = map;
        cachedLbEventSorted = map
            .OrderBy(p => IsUpcoming(p.Value) ? 1 : 0)
            .ThenBy(p => IsUpcoming(p.Value) ? p.Value.time!.startDuration : p.Value.time!.entryDuration)
            .ToList();
    }

    static bool IsUpcoming(LbEvent lbEvent) => lbEvent.time!.startDuration > 0;

    void SetDeadlines(LbTime time)
    {
        time.startTime = After(utcNow(), time.startDuration);
        time.playTime = After(utcNow(), time.playDuration);
        time.entryTime = After(utcNow(), time.entryDuration);
        time.maxTime = After(utcNow(), time.maxDuration);
    }

    /// <summary>The UTC moment <paramref name="seconds"/> after now; a duration past the calendar stops at its end.</summary>
    public static DateTime After(DateTime now, float seconds)
    {
        if (float.IsNaN(seconds)) return now;
        if (seconds >= (DateTime.MaxValue - now).TotalSeconds) return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);
        if (seconds <= (DateTime.MinValue - now).TotalSeconds) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        return now.AddSeconds(seconds);
    }

    /// <summary>
    /// The rewards of every rank: each band serves the ranks after the previous band's last rank up to
    /// its own, so entry r − 1 holds the rewards of rank r. A band that does not reach past the previous
    /// one serves no rank; the table stops at <see cref="MaxRankRewards"/> ranks.
    /// </summary>
    public static List<List<LbRankReward>> ExpandRankRewards(List<LbEventReward>? bands)
    {
        var ranks = new List<List<LbRankReward>>();
        int previous = 0;
        foreach (var band in bands ?? [])
        {
            if (band is null) continue;
            int last = Math.Min(band.startRank, MaxRankRewards);
            var rewards = band.rewards ?? [];
            for (int rank = previous + 1; rank <= last; rank++) ranks.Add(rewards);
            previous = Math.Max(previous, last);
        }
        return ranks;
    }

    /// <summary>
    /// One frame of the listed events' countdowns, each from its deadline: the entry, the play and the
    /// start time. A countdown that reaches 0 stays there and its deadline becomes the earliest date.
    /// Tells how many play or start times ran out (the head-up bar's event badge recounts).
    /// </summary>
    public int UpdateCountdowns()
    {
        if (cachedLbEventConfig is null) return 0;
        var now = utcNow();
        int ended = 0;
        foreach (var lbEvent in cachedLbEventConfig.Values)
        {
            if (lbEvent.time is not { } time) continue;
            CountDown(ref time.entryDuration, ref time.entryTime, now);
            if (CountDown(ref time.playDuration, ref time.playTime, now)) ended++;
            if (CountDown(ref time.startDuration, ref time.startTime, now)) ended++;
        }
        return ended;
    }

    /// <summary>A running countdown recomputed from its deadline; true when it ran out in this call.</summary>
    static bool CountDown(ref float seconds, ref DateTime deadline, DateTime now)
    {
        if (seconds <= 0) return false;
        double left = (deadline - now).TotalSeconds;
        if (left > 0)
        {
            seconds = (float)left;
            return false;
        }
        seconds = 0;
        deadline = DateTime.MinValue;
        return true;
    }

    /// <summary>The events by id; none before the first update and after <see cref="RemoveLbEventConfig"/>.</summary>
    public Dictionary<string, LbEvent>? GetLbEventConfig() => cachedLbEventConfig;

    /// <summary>The same events in display order; none before the first update and after <see cref="RemoveLbEventConfig"/>.</summary>
    public List<KeyValuePair<string, LbEvent>>? GetSortedLbEvent() => cachedLbEventSorted;

    /// <summary>Drops one event from the map and the ordered list; an id not held changes nothing.</summary>
    public void RemoveLbEvent(string? lbEventId)
    {
        if (lbEventId is null || cachedLbEventConfig is null || !cachedLbEventConfig.Remove(lbEventId, out var removed)) return;
        cachedLbEventSorted?.RemoveAll(p => p.Key == lbEventId && ReferenceEquals(p.Value, removed));
    }

    /// <summary>Forgets the events (after the player has joined one).</summary>
    public void RemoveLbEventConfig()
    {
        cachedLbEventConfig = null;
        cachedLbEventSorted = null;
    }
}
