/*
 * Checks the answers BuiltinTables gives from JSON resource texts: levels, countries, languages,
 * currencies, dice, store offers and avatars. A test hands its texts to Make, which puts them in a
 * Resources dictionary and gives the tables that dictionary's Load method as their only source.
 * The test then compares the answers and, where caching matters, the read counts kept in Reads.
 * Caching differs by table, so those counts are part of the expected behaviour. The undo tests
 * call static methods on a DiceInfo and need no texts. Make builds new objects on each call, so
 * tests share nothing but constants.
 */
using Ludo.Client.Account;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Account;

public class BuiltinTablesTests
{
    /// <summary>Resource texts by name, counting the reads of each.</summary>
    sealed class Resources : Dictionary<string, string>
    {
        /// <summary>
        /// Indexing a name that was never loaded throws, so an assertion on a count also proves
        /// that the table asked for that name.
        /// </summary>
        public readonly Dictionary<string, int> Reads = [];

        public string? Load(string name)
        {
            // Counted before the lookup, so a miss counts as a read too; the tests on missing
            // tables depend on this.
            Reads[name] = Reads.GetValueOrDefault(name) + 1;
            return TryGetValue(name, out var text) ? text : null;
        }
    }

    /// <summary>
    /// Returns the resources beside the tables so that a test can check the read counts or add a
    /// text after the tables exist.
    /// </summary>
    static (BuiltinTables Tables, Resources Resources) Make(params (string Name, string Json)[] texts)
    {
        var resources = new Resources();
        foreach (var (name, json) in texts) resources[name] = json;
        // The delegate is bound to this dictionary, not to a copy of its texts, so a text added
        // later is found by the next read.
        return (new BuiltinTables(resources.Load), resources);
    }

    /// <summary>
    /// Each max is the width of its level, not a running total: the levels span 0 to 100, 100 to
    /// 300 and 300 to 600.
    /// </summary>
    const string ThreeLevels = """{"version":1,"levels":[{"max":100,"sign":"One"},{"max":200,"sign":"Two"},{"max":300,"sign":"Three"}]}""";

    static BuiltinTables Levels() => Make((BuiltinTables.LevelResource, ThreeLevels)).Tables;

    /// <summary>
    /// A level's lower bound belongs to it and its upper bound to the next: 99 is level 1 and 100
    /// is level 2. Negative totals fall to level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100)]
    [InlineData(99, 1, 0, 100)]
    [InlineData(100, 2, 100, 300)]
    [InlineData(299, 2, 100, 300)]
    [InlineData(300, 3, 300, 600)]
    [InlineData(599, 3, 300, 600)]
    [InlineData(600, 3, 300, 600)] // the table's total stays at the last level
    [InlineData(601, 3, 300, 600)]
    [InlineData(long.MaxValue, 3, 300, 600)]
    [InlineData(-5, 1, 0, 100)]
    public void The_level_of_an_XP_total_and_that_level_s_bounds(long xp, int level, int min, int max)
    {
        var tables = Levels();
        Assert.Equal(level, tables.GetLevelForXp(xp));
        Assert.Equal(min, tables.GetMinXpForLevel(level));
        Assert.Equal(max, tables.GetMaxXpForLevel(level));
    }

    /// <summary>
    /// Below the table both bounds are 0; above it both are the sum of the widths, 100 + 200 + 300
    /// = 600.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "One")]
    [InlineData(1, 0, 100, "One")]
    [InlineData(2, 100, 300, "Two")]
    [InlineData(3, 300, 600, "Three")]
    [InlineData(4, 600, 600, "Three")]
    [InlineData(9, 600, 600, "Three")]
    public void Levels_outside_the_table_take_the_nearest_sign_and_the_total(int level, int min, int max, string sign)
    {
        var tables = Levels();
        Assert.Equal(min, tables.GetMinXpForLevel(level));
        Assert.Equal(max, tables.GetMaxXpForLevel(level));
        Assert.Equal(sign, tables.GetSignForLevel(level));
    }

    /// <summary>
    /// The rows are a missing text, a text that is not JSON, a null entry and an empty list. They
    /// must end in the same defaults, with no exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("""{"levels":[null]}""")]
    [InlineData("""{"levels":[]}""")]
    public void Without_a_readable_level_table_every_player_is_level_1(string? json)
    {
        var (tables, _) = json is null ? Make() : Make((BuiltinTables.LevelResource, json));
        Assert.Equal(1, tables.GetLevelForXp(5000));
        Assert.Equal(0, tables.GetMaxXpForLevel(1));
        Assert.Equal("", tables.GetSignForLevel(1));
    }

    [Fact]
    public void Level_sums_go_past_the_int_range_without_wrapping()
    {
        // Level 3 starts at 2147483647 × 2 = 4294967294, which only a 64-bit sum can hold. Its
        // upper bound, 4294967299, does not fit the int result and is held at int.MaxValue.
        var tables = Make((BuiltinTables.LevelResource, """{"levels":[{"max":2147483647},{"max":2147483647},{"max":5}]}""")).Tables;
        Assert.Equal(2, tables.GetLevelForXp(2147483647L));
        Assert.Equal(3, tables.GetLevelForXp(4294967294L));
        Assert.Equal(int.MaxValue, tables.GetMaxXpForLevel(3));
    }

    /// <summary>
    /// Level n reads the cost at index n - 1 and gives the part of 100 it takes off: level 1 has
    /// 0.75, so 25. Level 0 gives 0. Level 6 stays at the 75 of level 5, although its own cost is
    /// 0; that sixth 0 shows in GrantsExtraUndo instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 25)]
    [InlineData(2, 50)]
    [InlineData(3, 50)]
    [InlineData(4, 75)]
    [InlineData(5, 75)]
    [InlineData(6, 75)]
    public void Undo_reductions_by_dice_level(int level, int reduction)
    {
        var dice = new DiceInfo { undoCosts = [0.75f, 0.5f, 0.5f, 0.25f, 0.25f, 0f] };
        Assert.Equal(reduction, BuiltinTables.GetUndoReduction(dice, level));
        Assert.True(BuiltinTables.GrantsExtraUndo(dice));
    }

    [Fact]
    public void Undo_reductions_are_cut_in_single_precision_and_five_costs_grant_no_extra_undo()
    {
        // 0.8f lies slightly above 0.8, so (1 - 0.8f) × 100 comes just under 20 and is cut to 19.
        // 0.9f lies slightly below 0.9 and gives 10. Rounding or decimal arithmetic would change
        // the first result.
        Assert.Equal(19, BuiltinTables.UndoReductionPercent(0.8f));
        Assert.Equal(10, BuiltinTables.UndoReductionPercent(0.9f));
        Assert.False(BuiltinTables.GrantsExtraUndo(new DiceInfo { undoCosts = [0.9f, 0.9f, 0.9f, 0.9f, 0.9f] }));
        // Six costs are not enough by themselves: a sixth cost of 0.5 grants nothing, while the 0
        // in the test above does.
        Assert.False(BuiltinTables.GrantsExtraUndo(new DiceInfo { undoCosts = [0.9f, 0.9f, 0.9f, 0.9f, 0.9f, 0.5f] }));
        // A dice without any costs has no reduction at any level asked here, rather than failing
        // on the missing array.
        Assert.Equal(0, BuiltinTables.GetUndoReduction(new DiceInfo(), 3));
    }

    const string Countries = """{"all":[{"name":"India","code":"IN"},{"name":"Pakistan","code":"PK"},{"name":"Second","code":"PK"}]}""";

    [Theory]
    [InlineData("IN", "India")]
    [InlineData("PK", "Pakistan")] // the first entry of a code
    [InlineData("in", "GLOBAL")]   // codes are exact
    [InlineData("XX", "GLOBAL")]
    [InlineData("", "GLOBAL")]
    [InlineData(null, "GLOBAL")]
    public void Country_names_by_code(string? code, string name)
    {
        var (tables, resources) = Make((BuiltinTables.CountryResource, Countries));
        Assert.Equal(name, tables.GetCountryNameByCode(code));
        // Three entries make two codes, because the second PK entry is dropped.
        Assert.Equal(2, tables.GetCountryMap().Count);
        // The name lookup and the map share one parsed table, so two calls cost one read, even
        // when the code is null or unknown.
        Assert.Equal(1, resources.Reads[BuiltinTables.CountryResource]);
    }

    [Fact]
    public void Languages_map_codes_to_native_names_with_no_fallback()
    {
        var tables = Make((BuiltinTables.LanguageResource, """{"all":[{"name":"Arabic","code":"AR","nativeName":"العربية"}]}""")).Tables;
        Assert.Equal("العربية", tables.GetLanguageMap()["AR"]);
        // Keys compare by exact case, and an unknown code is simply absent, unlike the GLOBAL name
        // that countries fall back to.
        Assert.False(tables.GetLanguageMap().ContainsKey("ar"));
        Assert.False(tables.GetLanguageMap().ContainsKey("EN"));
    }

    [Fact]
    public void The_currency_map_is_read_again_while_it_is_empty_and_then_kept()
    {
        var (tables, resources) = Make();
        Assert.Empty(tables.GetCurrencySymbolMap());
        Assert.Empty(tables.GetCurrencySymbolMap());
        // An empty result is not kept, so both calls went to the resource.
        Assert.Equal(2, resources.Reads[BuiltinTables.CurrencySymbolResource]);

        resources[BuiltinTables.CurrencySymbolResource] = """{"version":1,"curr_symbol":{"$":"USD","Rs":"PKR"}}""";
        // The third read finds the text and fills the map, keyed by symbol with the currency code
        // as value. The call after it must leave the count at 3.
        Assert.Equal("PKR", tables.GetCurrencySymbolMap()["Rs"]);
        tables.GetCurrencySymbolMap();
        Assert.Equal(3, resources.Reads[BuiltinTables.CurrencySymbolResource]);
    }

    [Theory]
    [InlineData("d2", "Two")]
    [InlineData("d1", "One")] // the first entry of an id
    [InlineData("D2", "")]
    [InlineData("none", "")]
    [InlineData(null, "")]
    public void Dice_by_id_or_an_empty_entry(string? id, string name)
    {
        var tables = Make((BuiltinTables.DiceResource,
            """{"dices":[{"id":"d1","n":"One","uc":[0.5]},{"id":"d2","n":"Two"},{"id":"d1","n":"Again"}]}""")).Tables;
        var dice = tables.GetDiceInfoById(id);
        Assert.Equal(name, dice.name);
        // On a miss the texts are empty strings and the costs an empty array, not null, so callers
        // can use the entry without checks.
        if (name == "")
        {
            Assert.Equal("", dice.description);
            Assert.Equal("", dice.arLocation);
            Assert.Empty(dice.undoCosts!);
        }
    }

    /// <summary>
    /// The third offer repeats the first one's id with a grant of 7; the expected 3600 shows that
    /// the first match wins.
    /// </summary>
    const string BoostStore = """
        {"version":1,"options":[
          {"curr":"USD","cost":"0.99","value":"1 Hour","seq":1,"id":"boost_pack_99usd","grant":3600},
          {"curr":"USD","cost":"1.99","value":"3 Hours","seq":2,"id":"boost_pack_199usd"},
          {"id":"boost_pack_99usd","grant":7}
        ]}
        """;

    [Theory]
    [InlineData("boost_pack_99usd", 3600)]
    [InlineData("boost_pack_199usd", 0)] // an offer without a grant gives 0 s
    [InlineData("BOOST_PACK_99USD", 0)]
    [InlineData("gold_pack_99usd", 0)]
    [InlineData(null, 0)]
    public void Store_grants_by_package_id(string? pkgId, long grant)
    {
        var (tables, resources) = Make(("Config/boost_store", BoostStore));
        Assert.Equal(grant, tables.GetStoreGrant(BuiltinTables.BoostStore, pkgId));
        // No text exists for this store, so it grants 0 for any of the ids.
        Assert.Equal(0, tables.GetStoreGrant("gem_store", pkgId));
        Assert.Equal(1, resources.Reads["Config/boost_store"]);
    }

    [Fact]
    public void A_store_table_is_read_once_and_a_missing_or_broken_one_has_no_offers()
    {
        // The gem store's id is a number where a text is expected, so the whole table fails to
        // decode and counts as having no offers.
        var (tables, resources) = Make(("Config/boost_store", BoostStore), ("Config/gem_store", """{"options":[{"id":7}]}"""));
        var first = tables.GetStoreConfig(BuiltinTables.BoostStore);
        var again = tables.GetStoreConfig(BuiltinTables.BoostStore);
        // The same list instance comes back, so a caller that changed it would change what later
        // callers see.
        Assert.Same(first.options, again.options);
        Assert.Equal(["1 Hour", "3 Hours", null], first.options!.Select(o => o.giveaway));
        Assert.Equal(1, resources.Reads["Config/boost_store"]);

        Assert.Empty(tables.GetStoreConfig(BuiltinTables.GemStore).options!);
        Assert.Empty(tables.GetStoreConfig("no_store").options!);
        tables.GetStoreConfig("no_store");
        // A missing store is remembered after one read, in contrast to the empty currency map, so
        // a text added later would not be seen.
        Assert.Equal(1, resources.Reads["Config/no_store"]);
    }

    [Fact]
    public void Avatar_buttons_are_the_social_picture_then_the_stock_list_read_each_time()
    {
        var (tables, resources) = Make((BuiltinTables.AvatarsResource, """{"version":1,"options":["avatar_ace","avatar_blaze"]}"""));
        // Button names number from 1, with the social picture first, so stock avatar i (from 0)
        // sits on button i + 2.
        Assert.Equal([("AvatarBtn1", "123"), ("AvatarBtn2", "avatar_ace"), ("AvatarBtn3", "avatar_blaze")], tables.GetAvatarButtons("123"));
        // A null picture still takes the first button, as an empty text, which keeps the stock
        // avatars at their numbers.
        Assert.Equal(("AvatarBtn1", ""), tables.GetAvatarButtons(null)[0]);
        Assert.Equal(2, resources.Reads[BuiltinTables.AvatarsResource]);
    }
}
