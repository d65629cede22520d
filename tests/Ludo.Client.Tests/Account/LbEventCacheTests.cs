/*
 * Checks the cache of leaderboard events: how it turns relative durations into deadlines, expands
 * reward bands into one entry per rank, and orders the events. Each cache gets a fixed clock, so
 * deadlines can be compared exactly. An update fills both the lookup by id and the sorted view,
 * and removals have to keep the two in step.
 */
using Ludo.Client.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Client.Tests.Account;

public class LbEventCacheTests
{
    static readonly DateTime Now = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    static readonly LbRankReward[] Items = [new() { count = 1, type = 1 }, new() { count = 2, type = 2 }, new() { count = 3, type = 3 }];

    /// <summary>
    /// Despite its name, startRank carries the last rank that the band covers.
    /// </summary>
    static LbEventReward Band(int lastRank, int item) => new() { startRank = lastRank, rewards = [Items[item]] };

    /// <summary>
    /// Single fails the test if a rank has no reward or more than one.
    /// </summary>
    static int[] ItemsByRank(List<List<LbRankReward>> ranks) => ranks.Select(r => Array.IndexOf(Items, r.Single())).ToArray();

    /// <summary>
    /// With last ranks 1, 3 and 10, rank 1 gets item 0, ranks 2 and 3 item 1, and ranks 4 to 10
    /// item 2. A band ending at or before a rank already covered adds nothing: in 2, 1, 3 the
    /// middle one is skipped and rank 3 gets item 2.
    /// </summary>
    public static TheoryData<int[], int[]> Bands() => new()
    {
        // (last rank of each band, band i holding item i) -> item of ranks 1, 2, ...
        { [1, 3, 10], [0, 1, 1, 2, 2, 2, 2, 2, 2, 2] },
        { [5, 5], [0, 0, 0, 0, 0] },
        { [2, 1, 3], [0, 0, 2] },
        { [], [] },
        { [0, -4, 1], [2] },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void Rewards_by_rank_are_rebuilt_from_the_bands(int[] lastRanks, int[] expected)
    {
        var bands = lastRanks.Select((rank, i) => Band(rank, i)).ToList();
        Assert.Equal(expected, ItemsByRank(LbEventCache.ExpandRankRewards(bands)));
    }

    [Fact]
    public void A_huge_last_rank_stops_the_table_at_its_limit()
    {
        var ranks = LbEventCache.ExpandRankRewards([Band(1, 0), Band(int.MaxValue, 1)]);
        Assert.Equal(LbEventCache.MaxRankRewards, ranks.Count);
        // Ranks of one band share a single list, so changing the rewards of one rank would change
        // them for the whole band.
        Assert.Same(ranks[1], ranks[^1]);
    }

    /// <summary>
    /// The start time and rank rewards are deliberately wrong, so a test can see that the update
    /// replaces them: band (2, 0) must give item 0 twice.
    /// </summary>
    static LbEvent Event(float start, float entry, float play = 3600, float max = 7200) => new()
    {
        time = new LbTime { startDuration = start, entryDuration = entry, playDuration = play, maxDuration = max, startTime = DateTime.MinValue },
        eventReward = [Band(2, 0)],
        rankReward = [[Items[2]]],
    };

    static LbEventCache Cache() => new(() => Now);

    [Fact]
    public void An_update_sets_deadlines_rebuilds_rewards_and_orders_open_events_before_upcoming_ones()
    {
        var cache = Cache();
        Assert.Null(cache.GetLbEventConfig());
        Assert.Null(cache.GetSortedLbEvent());

        var events = new Dictionary<string, LbEvent>
        {
            ["late"] = Event(start: 600, entry: 900),
            ["long"] = Event(start: 0, entry: 5000),
            ["soon"] = Event(start: 120, entry: 9000),
            ["short"] = Event(start: 0, entry: 300),
            ["gone"] = null!,
        };
        cache.UpdateLbEventConfig(events);

        // Open events come first by entry deadline, 300 before 5000, then upcoming ones by start,
        // 120 before 600. "soon" has the longest entry time of all, so entry does not order the
        // upcoming ones. The null event is dropped.
        Assert.Equal(["short", "long", "soon", "late"], cache.GetSortedLbEvent()!.Select(p => p.Key));
        Assert.Equal(4, cache.GetLbEventConfig()!.Count);
        var soon = cache.GetLbEventConfig()!["soon"];
        Assert.Same(events["soon"], soon);
        Assert.Equal(Now.AddSeconds(120), soon.time!.startTime);
        Assert.Equal(Now.AddSeconds(9000), soon.time.entryTime);
        Assert.Equal(Now.AddSeconds(3600), soon.time.playTime);
        Assert.Equal(Now.AddSeconds(7200), soon.time.maxTime);
        Assert.Equal([0, 0], ItemsByRank(soon.rankReward!));
    }

    [Fact]
    public void Events_without_timing_or_with_durations_past_the_calendar_are_kept_without_failing()
    {
        var cache = Cache();
        var untimed = WireCodec.Decode<LbEvent>("""{"GM":1,"ER":[{"RK":1,"RW":[{"CO":5,"TY":1}]}]}""")!;
        // Adding these values to a date would throw. Too large becomes the latest date, too small
        // the earliest, and NaN counts as no offset.
        cache.UpdateLbEventConfig(new() { ["untimed"] = untimed, ["far"] = Event(start: 3.0e38f, entry: float.NaN, play: -3.0e38f) });

        Assert.Equal(Now, untimed.time!.startTime);
        var far = cache.GetLbEventConfig()!["far"].time!;
        Assert.Equal(DateTime.MaxValue, far.startTime);
        Assert.Equal(Now, far.entryTime);
        Assert.Equal(DateTime.MinValue, far.playTime);
        Assert.Equal(["untimed", "far"], cache.GetSortedLbEvent()!.Select(p => p.Key));
    }

    [Fact]
    public void Removing_drops_an_event_from_both_views_and_an_unknown_id_changes_nothing()
    {
        var cache = Cache();
        // Removing before any update has to be harmless too.
        cache.RemoveLbEvent("a");
        cache.UpdateLbEventConfig(new() { ["a"] = Event(0, 10), ["b"] = Event(0, 20) });

        cache.RemoveLbEvent("zz");
        cache.RemoveLbEvent(null);
        Assert.Equal(["a", "b"], cache.GetSortedLbEvent()!.Select(p => p.Key));

        cache.RemoveLbEvent("a");
        Assert.Equal(["b"], cache.GetLbEventConfig()!.Keys);
        Assert.Equal(["b"], cache.GetSortedLbEvent()!.Select(p => p.Key));

        cache.RemoveLbEventConfig();
        // Clearing gives null, as before the first update, not an empty collection.
        Assert.Null(cache.GetLbEventConfig());
        Assert.Null(cache.GetSortedLbEvent());
    }
}
