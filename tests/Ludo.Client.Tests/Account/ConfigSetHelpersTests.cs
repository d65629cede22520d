/*
 * Pins down the edge cases of the helpers that read values out of the configuration sets: wheel
 * and ad prizes, vaults, gifts, magic rolls, booster packs, club badges, competitions and dice
 * collections. Most tests build a small set in memory, through factories such as Vaults, Packs and
 * Islands or the static Caps, Badges and Dice, and call a helper on it. Two decode JSON through
 * WireCodec, so they also cover the wire keys. Several call a helper on a null set cast to its
 * type; this works because the helpers are extension methods, and they must answer with a default
 * instead of throwing. The static sets are shared by tests, so a test must not change them.
 */
using Ludo.Client.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;

namespace Ludo.Client.Tests.Account;

/// <summary>What the screens read of each configuration set, on its edge cases.</summary>
public class ConfigSetHelpersTests
{
    // ----- spin wheel and ad rewards -----

    [Theory]
    [InlineData(0, "100 Gold")]
    [InlineData(1, "100 Gold")]
    [InlineData(2, "100 Gems")]
    [InlineData(3, "100 Gold")]
    public void Only_type_2_spin_prizes_are_gems(int type, string announced)
    {
        var prize = new SpinElement { type = type, value = 100 };
        // Types 0 and 3 are expected to behave as gold, so an unknown type falls back to gold
        // rather than failing.
        Assert.Equal(type == 2, SpinWheelPrizes.IsGemPrize(prize));
        Assert.Equal(announced, SpinWheelPrizes.PrizeText(prize));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(-1, false)]
    public void A_winning_index_outside_the_wheel_has_no_prize(int index, bool found)
    {
        // The values run from 1 to 8, so the prize at index i is worth i + 1 and a shift by one
        // place would show.
        var wheel = new SpinConfig { elements = [.. Enumerable.Range(1, 8).Select(v => new SpinElement { type = 1, value = v })] };
        Assert.Equal(found, wheel.TryGetPrize(index, out var prize));
        // A miss still hands out a prize that can be read, with value 0.
        Assert.Equal(found ? index + 1 : 0, prize.value);
        Assert.False(((SpinConfig?)null).TryGetPrize(0, out _));
    }

    [Fact]
    public void Reward_box_points_beyond_the_set_show_no_gold_and_the_cycle_ends_at_its_length()
    {
        var eight = new AdRewardConfig { elements = [.. Enumerable.Range(1, 8).Select(v => new AdReward { type = 2, value = v })] };
        var two = new AdRewardConfig { elements = [new() { type = 1, value = 50 }, new() { type = 4, value = 1 }] };

        // Points count from 1 and RewardBoxPoints is 6, so the last two of the eight elements
        // never appear in the box.
        Assert.Equal([1, 2, 3, 4, 5, 6], Enumerable.Range(1, AdRewardPrizes.RewardBoxPoints).Select(p => eight.GetRewardBoxPrize(p).value));
        // Point 3 of a two-element set gives type 1 with value 0, which reads as no gold instead
        // of a null.
        var missing = two.GetRewardBoxPrize(3);
        Assert.Equal((1, 0), (missing.type, missing.value));
        Assert.Equal(0, ((AdRewardConfig?)null).GetRewardBoxPrize(1).value);
        // The chest label leaves out its value, and the gem label here is the singular Gem, unlike
        // the wheel's Gems.
        Assert.Equal(["50 Gold", "Chest", "7 Gem"], new[] { two.elements[0], two.elements[1], new AdReward { type = 2, value = 7 } }.Select(AdRewardPrizes.ListLabel));
        // The limit is the number of elements, not the six box points: a count of 6 out of 8 goes
        // on, 8 out of 8 ends, and 3 is past the end of two.
        Assert.False(eight.IsCycleExhausted(6));
        Assert.True(eight.IsCycleExhausted(8));
        Assert.True(two.IsCycleExhausted(3));
    }

    // ----- vault -----

    static VaultConfig Vaults(int capacity, int gain, int rewardPercent = 15) => new()
    {
        rewardPercent = rewardPercent,
        levels = new() { ["3"] = new Vault { capacity = 1, gain = 1 }, ["1"] = new Vault { capacity = capacity, gain = gain, bonusItems = [new() { value = 40 }] } },
    };

    /// <summary>
    /// A win adds rewardPercent of the capacity, cut to a whole number: 15 % of 1000 is 150, and 10
    /// % of 999 is 99.9, so 99. The sum is not trimmed to the capacity, so 950 becomes 1100. In the
    /// last row capacity × percent exceeds the int range before the division, so the product needs
    /// a wider type.
    /// </summary>
    [Theory]
    [InlineData(1000, 15, 0, 150)]
    [InlineData(1000, 15, 950, 1100)] // the last win may take it past the capacity: full
    [InlineData(5000, 10, 4900, 5400)]
    [InlineData(1000, 15, 1000, 1000)] // a full vault is not filled
    [InlineData(1000, 15, 1100, 1100)] // the server's count stays as it is
    [InlineData(999, 10, 0, 99)]
    [InlineData(int.MaxValue, 100, 0, int.MaxValue)]
    public void A_win_fills_the_vault_while_it_is_below_its_capacity(int capacity, int rewardPercent, int coins, int after)
    {
        var config = Vaults(capacity, 1, rewardPercent);
        Assert.Equal(after, config.FillAfterWin(1, coins));
        // Full means at or above the capacity, so a vault that overshot counts as full as well.
        Assert.Equal(after >= capacity, config.GetVault(1).IsFull(after));
    }

    /// <summary>
    /// Vaults holds only levels 1 and 3; for other levels the coins must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(2)] // a level the set lacks
    public void Without_a_vault_level_a_win_adds_nothing(int level) => Assert.Equal(500, Vaults(1000, 1).FillAfterWin(level, 500));

    /// <summary>
    /// The percent is (coins - gain) × 100 / gain, cut down: 1500 against 1000 gives 50. 201
    /// against 200 is 0.5 %, shown as 0 % because the coins do exceed the gain. A gain of 0 or less
    /// shows no badge, which also avoids a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1500, 1000, "50 %")]
    [InlineData(201, 200, "0 %")]
    [InlineData(200, 200, null)]
    [InlineData(100, 200, null)]
    [InlineData(5000, 0, null)]
    [InlineData(5000, -10, null)]
    public void The_bonus_percent_shows_only_above_a_positive_gain(int coins, int gain, string? badge)
    {
        bool shown = Vaults(10000, gain).GetVault(1).TryGetBonusPercent(coins, out int percent);
        Assert.Equal(badge, shown ? VaultLevels.BonusText(percent) : null);
    }

    /// <summary>
    /// The half message covers anything between empty and full, here a quarter. The meter is coins
    /// / capacity held at 1, so 1200 of 1000 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0, "PIGGY_EMPTY_MSG", 0f)]
    [InlineData(250, "PIGGY_HALF_MSG", 0.25f)]
    [InlineData(1000, "PIGGY_FULL_MSG", 1f)]
    [InlineData(1200, "PIGGY_FULL_MSG", 1f)]
    public void The_vault_message_and_meter_follow_its_coins(int coins, string message, float fill)
    {
        var vault = Vaults(1000, 500).GetVault(1);
        Assert.Equal(message, vault.Message(coins));
        Assert.Equal(fill, vault.MeterFill(coins));
        // Comes from the bonus item of 40 that Vaults puts in level 1, whatever the coins are.
        Assert.Equal(40, vault.Gems());
    }

    [Fact]
    public void A_vault_level_reads_its_decimal_key_whatever_the_order()
    {
        // The levels arrive as 3, 1, 2, so picking by position would return the wrong vault; the
        // level number must be matched to its text key.
        var config = WireCodec.Decode<VaultConfig>("""{"RP":10,"LV":{"3":{"CAP":30},"1":{"CAP":10},"2":{"CAP":20}}}""");
        Assert.Equal(30, config.GetVault(3)!.capacity);
        // The reward percent of 10 as a fraction of the meter, one win's share.
        Assert.Equal(0.1f, config.MeterStep());
        // This vault came without bonus items, which counts as 0 gems.
        Assert.Equal(0, config.GetVault(2).Gems());
    }

    // ----- gifts and magic rolls -----

    [Theory]
    [InlineData(1, GameCurrencyType.Gold)]
    [InlineData(2, GameCurrencyType.Gem)]
    [InlineData(0, GameCurrencyType.Gold)]
    [InlineData(3, GameCurrencyType.Gold)]
    public void A_gift_of_cost_type_2_is_paid_in_gems_and_of_any_other_in_gold(int costType, GameCurrencyType currency)
    {
        var gift = new Gift { cost = 50, costType = costType };
        Assert.Equal(currency, gift.Currency());
        // For everyone the price is cost × (active players - 1): 50 × 3 = 150. A single gift costs
        // 50 whatever the player count.
        Assert.True(gift.TryGetPrice(toEveryone: true, activePlayers: 4, out var paidIn, out long price));
        Assert.Equal((currency, 150L), (paidIn, price));
        Assert.True(gift.TryGetPrice(false, 4, out _, out long one) && one == 50);
    }

    [Fact]
    public void Gifts_sharing_a_name_share_a_card_that_the_later_one_fills()
    {
        // The dictionary order differs from the order fields on purpose of the check: sorted they
        // run r1 (1), c (3), r2 (5).
        var config = new GiftConfig
        {
            gifts = new()
            {
                ["c"] = new Gift { name = "Cake", order = 3 },
                ["r2"] = new Gift { name = "Rose", order = 5, file = "roses", sprite = "big" },
                ["r1"] = new Gift { name = "Rose", order = 1, file = "roses", sprite = "small" },
            },
        };
        // r1 opens the Rose card in first place, then r2 replaces its content without moving it.
        // The card therefore carries the key r2 yet stands before c, whose order is lower than
        // that of r2.
        Assert.Equal(["r2", "c"], config.GetGiftCards().Select(c => c.Key));
        // Two roses share one bundle, named once, and the cake without a file adds none.
        Assert.Equal(["roses"], config.GetGiftBundles());
        Assert.Equal("Assets/Sprites/Gifts/roses/big.png", config.GetGiftById("r2").SpritePath());
        var unknown = config.GetGiftById("nope");
        // An unknown key gives an empty gift, with null texts and zero numbers, so callers need no
        // null check.
        Assert.Equal((null, null, 0, 0), (unknown.file, unknown.name, unknown.cost, unknown.costType));
        // A file name that climbs out of the folder yields no path at all.
        Assert.Null(new Gift { file = "../etc", sprite = "x" }.SpritePath());
        Assert.True(((GiftConfig?)null).GetGiftById(null) is { cost: 0 });
    }

    /// <summary>
    /// Levels 8 and 9 are left out of the capacity table, which lets the test below reach the
    /// fallback.
    /// </summary>
    static readonly MagicRollConfig Caps = new() { startLevel = 5, endLevel = 10, minCap = 3, maxCap = 20, capacity = new() { [6] = 5, [7] = 8 } };

    /// <summary>
    /// Up to startLevel the cap is minCap and from endLevel on it is maxCap. Between them the table
    /// decides, and a level it lacks takes minCap: 7 gives 8, but 8 gives 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 5)]
    [InlineData(7, 8)]
    [InlineData(8, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 20)]
    [InlineData(99, 20)]
    public void The_storage_cap_by_level(int level, int cap) => Assert.Equal(cap, Caps.GetStorageCap(level));

    /// <summary>
    /// With startLevel 7 above endLevel 4, level 7 meets both bounds and gets 3, so the lower bound
    /// is tested first. No level is left for the table.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(8, 20)]
    public void Bounds_that_meet_leave_only_the_lowest_and_highest_caps(int level, int cap) =>
        Assert.Equal(cap, new MagicRollConfig { startLevel = 7, endLevel = 4, minCap = 3, maxCap = 20, capacity = new() { [6] = 5 } }.GetStorageCap(level));

    [Fact]
    public void Magic_roll_prizes_by_reward_type()
    {
        var config = new MagicRollConfig { rewards = new() { [0] = new() { reward = 1 }, [2] = new() { tag = "Pair", reward = 15 } } };
        Assert.Equal("Pair", config.GetReward(2)!.tag);
        // Type 0 has an entry in the set and still gives null, just as the absent type 3 does.
        Assert.Null(config.GetReward(0));
        Assert.Null(config.GetReward(3));
        Assert.Equal(0, ((MagicRollConfig?)null).GetStorageCap(50));
    }

    // ----- booster packs and club badges -----

    static TokenBoostConfig Packs(params (int Kill, int Goal, int Gems)[] packs) =>
        new() { elements = [.. packs.Select((p, i) => new TokenBoostOption { packageID = "p" + i, killBoosterCount = p.Kill, goalBoosterCount = p.Goal, gemCost = p.Gems })] };

    /// <summary>
    /// Indexes 0 and 1 compete for the first slot, while 2 and 3 show either way. A slot carries
    /// its index in the full list, not its position among the shown ones.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 2, 3 })]
    [InlineData(false, new[] { 1, 2, 3 })]
    public void The_weekly_flag_picks_the_first_or_second_pack_and_a_fifth_never_shows(bool weekly, int[] shown) =>
        Assert.Equal(shown, Packs((1, 0, 0), (2, 0, 5), (0, 3, 9), (2, 3, 20), (9, 9, 99)).GetSlots(weekly).Select(s => s.Index));

    /// <summary>
    /// A label for one kind of booster breaks into two lines; the combined one stays on one. The
    /// combined amount is 3 for 2 kills and 3 goals, not their sum. A pack with neither gives empty
    /// texts and amount 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "2 Kill\nBoost", "2 Kill Boosters", GameCurrencyType.KillChestBooster, 2)]
    [InlineData(0, 3, "3 Goal\nBoost", "3 Goal Boosters", GameCurrencyType.GoalChestBooster, 3)]
    [InlineData(2, 3, "2 Kill + 3 Goal Boost", "2 Kill + 3 Goal Boosters", GameCurrencyType.KillAndGoalChestBooster, 3)]
    [InlineData(0, 0, "", "", GameCurrencyType.KillChestBooster, 0)]
    public void Pack_labels_and_purchase_confirmations_name_their_boosters(int kill, int goal, string label, string text, GameCurrencyType type, int amount)
    {
        var config = Packs((kill, goal, 10));
        Assert.Equal(label, config.elements![0].SlotLabel());
        // Packs names its packs p0, p1 and so on by position, so p0 is the one built above.
        Assert.Equal((text, type, amount), config.GetPurchaseSummary("p0"));
    }

    /// <summary>
    /// A cost of 0 or below, such as the -5 of p1, skips the gem check. For p2 at 20 gems, 19 is
    /// too few and exactly 20 is enough. Ids match by exact case, so P2 finds no pack.
    /// </summary>
    [Theory]
    [InlineData("p0", 0, TokenBoostPacks.BuyStep.BuyNow)]
    [InlineData("p1", 0, TokenBoostPacks.BuyStep.BuyNow)]
    [InlineData("p2", 19, TokenBoostPacks.BuyStep.OfferGemStore)]
    [InlineData("p2", 20, TokenBoostPacks.BuyStep.Confirm)]
    [InlineData("P2", 100, TokenBoostPacks.BuyStep.None)]
    [InlineData(null, 100, TokenBoostPacks.BuyStep.None)]
    public void A_free_pack_is_bought_at_once_and_a_priced_one_checks_gems_then_asks(string? pack, long gems, TokenBoostPacks.BuyStep step)
    {
        var config = Packs((1, 0, 0), (1, 0, -5), (2, 2, 20));
        Assert.Equal(step, config.GetBuyStep(pack, gems));
        // An unknown pack has the same empty summary as a pack without boosters.
        Assert.Equal(("", GameCurrencyType.KillChestBooster, 0), config.GetPurchaseSummary("unknown"));
    }

    static Badge Badge(int id, string border = "", string color = "", string flag = "", string icon = "") =>
        new() { badgeID = id, border = border, baseColor = color, flagName = flag, iconName = icon };

    /// <summary>
    /// Id 5 stands in both lists: the flag entry has a border and a colour, the icon entry only an
    /// icon. This overlap is what the merge test needs.
    /// </summary>
    static readonly ClubBadgeConfig Badges = new()
    {
        flagBadges = [Badge(0, flag: "flag_global"), Badge(5, border: "b", color: "#FF0000", flag: "flag_red")],
        iconBadges = [Badge(5, icon: "lion"), Badge(6, color: "navy", icon: "../x")],
    };

    [Fact]
    public void A_badge_id_in_both_lists_takes_the_icon_badge_s_layers_and_keeps_the_flag_s_tint()
    {
        var look = Badges.Resolve(5)!;
        // The icon entry's colour is empty and parses to nothing, so the red set by the flag entry
        // remains.
        Assert.Equal(Color.red, look.baseColor);
        // The empty border and flag of the icon entry do replace those of the flag entry, so
        // neither b nor flag_red is shown.
        Assert.False(look.showBorder);
        Assert.Equal("Assets/Sprites/ClubBadges/lion.png", look.iconPicture);
        Assert.Null(look.flagPicture);

        Assert.Equal("Assets/Sprites/ClubBadges/flag_global.png", Badges.Resolve(0)!.flagPicture);
        Assert.Null(Badges.Resolve(7));
        var unsafeIcon = Badges.Resolve(6)!;
        // Navy is a named colour with blue at 128 of 255; the bad icon name costs this badge only
        // its picture, not its tint.
        Assert.Equal(new Color(0, 0, 128 / 255f), unsafeIcon.baseColor);
        Assert.Null(unsafeIcon.iconPicture);
        // Flag badges come first, then icon badges. Id 0 is left out, and id 5 appears twice
        // because the lists are not merged here.
        Assert.Equal([5, 5, 6], Badges.GetPickerBadges().Select(b => b.badgeID));
    }

    /// <summary>
    /// In the short forms each digit is doubled, so the 8 in #0F08 becomes 0x88. Without alpha
    /// digits the colour is opaque, and names ignore case.
    /// </summary>
    [Theory]
    [InlineData("#F00", 1f, 0f, 0f, 1f)]
    [InlineData("#0F08", 0f, 1f, 0f, 0x88 / 255f)]
    [InlineData("#336699", 0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f)]
    [InlineData("#33669980", 0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 0x80 / 255f)]
    [InlineData("Yellow", 1f, 1f, 0f, 1f)]
    public void Html_colour_texts(string text, float r, float g, float b, float a)
    {
        Assert.True(HtmlColor.TryParse(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    /// <summary>
    /// Five digits are a wrong length and G is no hex digit. In #+12345 the length is right, so the
    /// sign must be refused by checking the characters. Digits without the leading # do not count
    /// as a colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("336699")]
    [InlineData("#+12345")]
    [InlineData("mauve")]
    public void Other_colour_texts_leave_the_tint(string text) => Assert.False(HtmlColor.TryParse(text, out _));

    // ----- competitions -----

    [Fact]
    public void Tournament_bets_sort_as_numbers()
    {
        // As texts the keys would sort 1000, 25000, 500, so the expected order needs them parsed
        // as numbers.
        var config = WireCodec.Decode<TournamentConfig>("""{"version":1,"rules":[{"GM":1,"RT":2}],"rewards":{"1000":{},"500":{},"25000":{}}}""");
        Assert.Equal([500L, 1000L, 25000L], config.GetAvailableTournamentBets());
        // The room type comes from RT in the first rule; an empty rule list gives null rather than
        // an index error.
        Assert.Equal(2, config.GetRules()!.roomType);
        Assert.Empty(new TournamentConfig().GetAvailableTournamentBets());
        Assert.Null(new TournamentConfig { rules = [] }.GetRules());
    }

    /// <summary>
    /// When min is not below max only max is shown, as 30 and 20 give 20; 1 and 1 in short form
    /// read Up to 1. The short form shrinks thousands to K, while the long form writes 1500 in
    /// full.
    /// </summary>
    [Theory]
    [InlineData(5, 20, true, "5 - 20")]
    [InlineData(1, 1, true, "Up to 1")]
    [InlineData(1, 3, false, "1 - 3")]
    [InlineData(500, 500, true, "500")]
    [InlineData(30, 20, false, "20")]
    [InlineData(1000, 25000, true, "1K - 25K")]
    [InlineData(2, 1500, false, "2 - 1500")]
    public void Prize_texts(long min, long max, bool shortForm, string text) =>
        Assert.Equal(text, TournamentPrizes.PrizeText(min, max, shortForm, tag => tag == "UPTO" ? "Up to" : tag));

    [Fact]
    public void A_league_row_shows_the_first_three_prizes_and_nothing_where_the_table_has_none()
    {
        var table = new LeagueConfig { bronze = [1000, 500, 250, 100], titan = [2500000] };
        // League 1 reads the bronze list, and its fourth prize, 100, is cut off.
        Assert.Equal(new string?[] { "1K", "500", "250" }, table.GetPrizeTexts(1));
        // League 6 reads the titan list; the result keeps its length of three, with null in the
        // places the list cannot fill.
        Assert.Equal(new string?[] { "2.5M", null, null }, table.GetPrizeTexts(6));
        // A league number without a list gives three nulls, not an empty array, so a row can index
        // it as usual.
        Assert.Equal(new string?[3], table.GetPrizeTexts(7));
    }

    /// <summary>
    /// Only the rates under key 1 count. The rates of 9 under keys 2 and 0 are there to spoil the
    /// result if a lookup used the number of tools or another key.
    /// </summary>
    static GemIslandConfig Islands(float minimum) => new()
    {
        islands = new() { ["b"] = new IslandCost { coins = 500, miners = 2, pickaxes = 1, shovels = 3 }, ["a"] = new IslandCost { coins = 0, miners = 1, pickaxes = 1, shovels = 1 } },
        miners = new() { [1] = new MiningRate { rate = 0.01f }, [2] = new MiningRate { rate = 9f } },
        pickaxes = new() { [1] = new MiningRate { rate = 0.02f } },
        shovels = new() { [1] = new MiningRate { rate = 0.005f }, [0] = new MiningRate { rate = 9f } },
        minGemsPerDay = minimum,
    };

    /// <summary>
    /// Island b has 2 miners, 1 pickaxe and 3 shovels: 2 × 0.01 + 1 × 0.02 + 3 × 0.005 = 0.055,
    /// times the 1440 minutes of a day is 79.2, floored to 79. A minimum of 100 then replaces it.
    /// </summary>
    [Theory]
    [InlineData(0f, 79f)] // 79.199997 in single precision
    [InlineData(100f, 100f)]
    public void Gems_per_day_are_floored_in_single_precision_and_held_at_the_minimum(float minimum, float shown)
    {
        var config = Islands(minimum);
        Assert.Equal(shown, config.GetGemsPerDay(config.islands!["b"]));
        Assert.Equal(shown + " Gems/Day", GemIslands.GemsPerDayText(shown, tag => tag == "GEMS" ? "Gems" : "Day"));
    }

    [Fact]
    public void Islands_go_by_price_and_a_free_one_buys_with_no_gold()
    {
        var config = Islands(0);
        // Island b is listed first in the set but costs 500, so the free a must move ahead of it.
        Assert.Equal(["a", "b"], config.GetIslandsByPrice().Select(p => p.Key));
        var free = config.islands!["a"];
        Assert.Equal("BUY", free.BuyButtonText());
        Assert.Equal("500", config.islands["b"].BuyButtonText());
        Assert.True(free.CanBuy(shovels: 1, pickaxes: 1, miners: 1, gold: 0));
        // One missing pickaxe blocks the purchase, and spare gold does not make up for it.
        Assert.False(free.CanBuy(shovels: 1, pickaxes: 0, miners: 1, gold: 99));
        Assert.Equal(0f, ((GemIslandConfig?)null).GetGemsPerDay(free));
    }

    // ----- dice collection -----

    static long Word(int c1, int c2, int c3, int c4, int c5, int c6, bool collected = false)
    {
        // Packs six counts into one long, ten bits each: face 1 is shifted by 50, face 6 by 0, and
        // bit 60 is the collected flag. A count must stay within 0 to 1023, or it would run into
        // its neighbour's bits.
        int[] counts = [c1, c2, c3, c4, c5, c6];
        long word = collected ? 1L << 60 : 0;
        // The cast comes before the shift because an int shift uses only the low five bits of its
        // distance, which would put faces 1 and 2 in the wrong place.
        for (int face = 1; face <= 6; face++) word |= (long)counts[face - 1] << (60 - 10 * face);
        return word;
    }

    /// <summary>
    /// The odd entries serve the lookups: both is a basic and a craft dice, lost has no craft
    /// option, and ghost is premium but in neither list.
    /// </summary>
    static readonly DiceCollectionConfig Dice = new()
    {
        basicDices = new() { ["red"] = new NewDice { diceName = "Red" }, ["both"] = new NewDice { diceName = "Basic one" } },
        craftDices = new()
        {
            ["ruby"] = new NewDice { diceName = "Ruby", baseDice = "red" },
            ["both"] = new NewDice { diceName = "Craft one", baseDice = "red" },
            ["lost"] = new NewDice { diceName = "No option", baseDice = "red" },
        },
        craft = new() { ["red"] = [new CraftOptions { craftDiceId = "both", count = 0 }, new CraftOptions { craftDiceId = "ruby", count = 3 }] },
        premiumDices = ["ruby", "ghost"],
    };

    /// <summary>
    /// Ruby has a count of 3, and a face must exceed it, so 4 passes and a single 3 fails. 1023 is
    /// the largest count a face can hold.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 4, 4, 4, 3, false)]
    [InlineData(4, 4, 4, 4, 4, 4, true)]
    [InlineData(1023, 1023, 1023, 1023, 1023, 1023, true)]
    public void A_craft_dice_is_ready_when_every_face_of_its_base_exceeds_the_count(int c1, int c2, int c3, int c4, int c5, int c6, bool ready)
    {
        var held = new Dictionary<string, long> { ["red"] = Word(c1, c2, c3, c4, c5, c6) };
        Assert.Equal(ready, Dice.IsReadyToCraft("ruby", held, []));
        // A craft dice named in the third argument is no longer ready, even when the faces
        // suffice.
        Assert.False(Dice.IsReadyToCraft("ruby", held, ["ruby"]));
        // Without a craft option under its base dice there is no count to compare with, so the
        // answer is no.
        Assert.False(Dice.IsReadyToCraft("lost", held, []));
        // No word for the base dice means no faces held.
        Assert.False(Dice.IsReadyToCraft("ruby", new Dictionary<string, long>(), []));
        // The option for both has count 0, so one of each face is enough and it is ready in all
        // rows. The result follows the order of craftDices, ruby before both, not that of the
        // options. A null third argument acts as an empty list.
        Assert.Equal(ready ? ["ruby", "both"] : ["both"], Dice.GetReadyCraftDices(held, null));
    }

    [Fact]
    public void Collection_lookups_prefer_basic_dice_and_miss_to_an_empty_dice()
    {
        Assert.Equal("Basic one", Dice.GetDiceCollectionInfo("both").diceName);
        Assert.Equal("Ruby", Dice.GetDiceCollectionInfo("ruby").diceName);
        // The id differs from red only in case, and that is enough for a miss.
        var missing = Dice.GetDiceCollectionInfo("RED");
        Assert.Equal((null, 0, null, 0), (missing.diceName, missing.gems, missing.baseDice, missing.xp));
        Assert.True(Dice.IsPremium("ruby"));
        Assert.False(Dice.IsPremium("red"));
        Assert.Empty(Dice.GetReadyCraftDices(null, null));
    }

    /// <summary>
    /// Ready to collect needs at least one of each face and the flag unset: the second row fails on
    /// the flag, the third on face 2. The literal words fix the bit layout; with a count of one
    /// everywhere the word is 2^50 + 2^40 + 2^30 + 2^20 + 2^10 + 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1, false, 1127000493261825L, true)]
    [InlineData(1, 1, 1, 1, 1, 1, true, 1154048505100108801L, false)]
    [InlineData(1, 0, 1, 1, 1, 1, false, 1125900981634049L, false)]
    public void The_face_word_holds_six_counters_and_the_collected_flag(int c1, int c2, int c3, int c4, int c5, int c6, bool collected, long word, bool readyToCollect)
    {
        // Tests the Word helper against the literals first, so the checks on FaceCountWord below
        // do not rest on a layout that only the helper defines.
        Assert.Equal(word, Word(c1, c2, c3, c4, c5, c6, collected));
        Assert.Equal([c1, c2, c3, c4, c5, c6], Enumerable.Range(1, 6).Select(f => FaceCountWord.Count(word, f)));
        Assert.Equal(collected, FaceCountWord.IsRewardCollected(word));
        Assert.Equal(readyToCollect, FaceCountWord.IsReadyToCollect(word));
        // Faces run from 1 to 6; a face outside them counts 0 instead of shifting by a negative
        // distance.
        Assert.Equal(0, FaceCountWord.Count(word, 7));
    }
}
