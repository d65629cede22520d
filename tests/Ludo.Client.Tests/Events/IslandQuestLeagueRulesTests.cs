/*
 * Checks the calculations behind the gem island, quest and league screens without a signed-in
 * player. The island rules get their configuration, state and times as arguments, so each case is
 * worked out from the numbers in the test alone. The countdown texts are compared with
 * AppTime.FormatTime for the rounded seconds, and the league state is checked on managers created
 * for the test.
 */
using Ludo.Client.Events;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Events;

public sealed class IslandQuestLeagueRulesTests
{
    /// <summary>
    /// A fixed time to count from, so that no result depends on the machine's clock.
    /// </summary>
    static readonly DateTime Counted = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whole minutes times the rate are added to the fill: 125 x 0.1 + 3 = 15.5, while 125 x 2 =
    /// 250 is cut to 100. 59 seconds make no whole minute, so fill and time both stay.
    /// </summary>
    [Theory]
    [InlineData(125 * 60, 2f, 100, 0f, 100f, true)]      // 2 h 5 min at 2 a minute: clamped at the capacity
    [InlineData(125 * 60, 0.1f, 100, 3f, 15.5f, true)]   // 125 whole minutes
    [InlineData(59, 5f, 100, 3f, 3f, false)]             // under a minute: nothing, the old time kept
    [InlineData(61, 1f, 0, 0f, 0f, true)]                // no capacity: the tub stays empty
    public void The_tub_estimate_counts_whole_minutes_within_the_capacity(int seconds, float rate, int cap, float fill, float expected, bool moved)
    {
        var islands = new GemIslandData { fillCount = fill, fillRate = rate, maxGemMiningCap = cap };
        var counted = Counted;
        var now = Counted.AddSeconds(seconds);
        GemIslandRules.Estimate(islands, ref counted, now);
        Assert.Equal(expected, islands.fillCount, 3);
        // Once a minute is counted, the time moves to now and not to the last full minute: after
        // 61 seconds the odd second is not carried over.
        Assert.Equal(moved ? now : Counted, counted);
    }

    [Fact]
    public void An_estimate_before_any_island_answer_counts_nothing()
    {
        var islands = new GemIslandData { fillCount = 2, fillRate = 5, maxGemMiningCap = 100 };
        // The default time stands for "no answer yet". Counting from it would fill the tub at
        // once, so the estimate only sets the time to now and leaves the fill at 2.
        DateTime counted = default;
        GemIslandRules.Estimate(islands, ref counted, Counted);
        Assert.Equal(2f, islands.fillCount);
        Assert.Equal(Counted, counted);
    }

    /// <summary>
    /// Half begins at exactly half the capacity. A capacity of 0 reads as full, since a fill of 0
    /// already reaches it.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 10, TubFill.Empty)]
    [InlineData(5f, 10, TubFill.Half)]
    [InlineData(10f, 10, TubFill.Full)]
    [InlineData(0f, 0, TubFill.Full)]
    public void The_tub_picture_follows_the_fill(float fill, int cap, TubFill tub) => Assert.Equal(tub, GemIslandRules.Tub(fill, cap));

    /// <summary>
    /// The second number is the shovels asked for; pickaxes and miners are always asked for twice,
    /// except in the last row.
    /// </summary>
    [Theory]
    [InlineData(1500, 2, 2, 2, 2, 1500, true)]    // exactly the price
    [InlineData(1500, 2, 2, 2, 2, 1499, false)]   // a coin short
    [InlineData(1500, 2, 1, 2, 2, 5000, false)]   // a shovel short
    [InlineData(0, 2, 2, 2, 2, 0, true)]          // no coins asked: the items alone
    [InlineData(1500, 0, 5, 5, 5, 5000, false)]   // an item asked 0 times counts as short
    [InlineData(0, 0, 0, 0, 0, 0, false)]         // nothing asked: short of every item
    public void The_buy_rule_asks_for_every_item_and_the_gold(int coins, int asked, int shovels, int pickaxes, int miners, long gold, bool can)
    {
        var cost = new IslandCost { coins = coins, shovels = asked, pickaxes = 2, miners = 2 };
        // Turns the last row into a cost that asks for nothing at all; without this it would still
        // ask for 2 pickaxes and 2 miners.
        if (asked == 0 && shovels == 0) cost = new IslandCost();
        Assert.Equal(can, GemIslandRules.CanBuy(cost, gold, shovels, pickaxes, miners));
    }

    /// <summary>
    /// A price of 0 shows the word alone, as there is no amount to print.
    /// </summary>
    [Theory]
    [InlineData(0, "BUY")]
    [InlineData(1500, "1.5K")]
    public void The_buy_label_reads_the_price(int coins, string label) => Assert.Equal(label, GemIslandRules.BuyLabel(coins));

    [Fact]
    public void The_carousel_orders_by_price_and_keeps_islands_of_one_price()
    {
        var config = new GemIslandConfig
        {
            islands = new()
            {
                ["c"] = new IslandCost { coins = 500 },
                ["b"] = new IslandCost { coins = 100 },
                ["a"] = new IslandCost { coins = 500 },
            },
        };
        // The cheapest comes first. "a" and "c" both cost 500 and both stay, ordered by key,
        // although "c" was added first.
        Assert.Equal(["b", "a", "c"], GemIslandRules.Carousel(config));
    }

    [Fact]
    public void A_cards_yield_is_its_items_over_a_day_never_below_the_floor()
    {
        var config = new GemIslandConfig
        {
            miners = new() { [1] = new MiningRate { rate = 0.01f } },
            shovels = new() { [1] = new MiningRate { rate = 0 } },
            pickaxes = new() { [1] = new MiningRate { rate = 0 } },
            minGemsPerDay = 30,
        };
        // The rate is per minute and a day has 1440: 2 x 0.01 x 1440 = 28.8, which is lifted to
        // the floor of 30.
        Assert.Equal(30f, GemIslandRules.GemsPerDay(new IslandCost { miners = 2 }, config));
        // 3 x 0.01 x 1440 = 43.2 is above the floor and is given in whole gems.
        Assert.Equal(43f, GemIslandRules.GemsPerDay(new IslandCost { miners = 3 }, config));
    }

    /// <summary>
    /// Both halves go to the even neighbour, 90.5 down to 90 and 91.5 up to 92; always rounding up
    /// would give 91 for the first.
    /// </summary>
    [Theory]
    [InlineData(90.5f, "90")]
    [InlineData(91.5f, "92")]
    public void Countdowns_round_halves_to_even(float left, string seconds)
    {
        // The formatted time takes the place of the word TIME in the pattern; the rest of the
        // pattern stays.
        Assert.Equal("T " + Ludo.Client.Core.AppTime.FormatTime(int.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), 2, false),
            QuestModal.TimerText(left, "T TIME", "refresh"));
        Assert.Equal(Ludo.Client.Core.AppTime.FormatTime(int.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture), 2, false), LeagueLayer.TimerText(left, "ended"));
    }

    [Fact]
    public void Countdowns_at_zero_show_their_notice()
    {
        // At 0 the pattern isn't used at all: the notice replaces the whole text.
        Assert.Equal("refresh", QuestModal.TimerText(0, "T TIME", "refresh"));
        Assert.Equal("ended", LeagueLayer.TimerText(0, "ended"));
    }

    /// <summary>
    /// A higher league number is a rise, so 3 to 4 gives 1, 4 to 3 gives -1 and an unchanged league
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1, "LEAGUE_INCR")]
    [InlineData(4, 3, -1, "LEAGUE_DECR")]
    [InlineData(6, 6, 0, "LEAGUE_SAME")]
    public void A_results_movement_follows_the_leagues(int from, int to, int zone, string tag) => Assert.Equal((zone, tag), LeagueArt.Movement(from, to));

    [Fact]
    public void The_logins_league_marks_the_table_for_fetching()
    {
        // A manager of its own, not the shared instance, so no league state carries over between
        // tests.
        var league = new LeagueManager();
        league.SetSelfData((int)League.Gold, 120, new LeagueResult { league = 3 });
        Assert.True(league.ShouldRefresh());
        Assert.Equal(League.Gold, league.GetLeague());
        Assert.NotNull(league.GetLeagueResult());
        var none = new LeagueManager();
        // League 0 means the player is in none: the table is not marked for fetching, and the 120
        // seconds handed in are not counted.
        none.SetSelfData(0, 120, null);
        Assert.False(none.ShouldRefresh());
        Assert.Equal(0, none.GetTimeLeft());
    }
}
