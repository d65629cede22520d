/*
 * Checks the configuration tables under assets/Config, first that each file decodes and then that
 * the contents agree with each other. A theory turns each file in the folder into a test case,
 * finds its record type in a dictionary and decodes it by reflection through WireCodec. The other
 * content tests of the first class mostly read through one static ConfigManager. The second class
 * takes its manager from a ConfigFixture, made for each test and disposed after it, and checks
 * links such as vault levels against vault offers. No test here replaces a table, so the tests do
 * not depend on their order.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ludo.Client.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform.Media;

namespace Ludo.Client.Tests.Account;

/// <summary>The tables shipped under assets/Config, as the client reads them.</summary>
public partial class ShippedTablesTests
{
    /// <summary>
    /// The folder is resolved from the test binary's own directory, so the assets have to be copied
    /// to the build output. The working directory plays no part.
    /// </summary>
    static readonly string ConfigFolder = Path.Combine(AppContext.BaseDirectory, "assets", "Config");

    /// <summary>The record each shipped file is read as.</summary>
    static readonly Dictionary<string, Type> RecordOfFile = new()
    {
        ["levelling"] = typeof(LevelConfig),
        ["dice_config"] = typeof(DiceConfig),
        ["avatars"] = typeof(AvatarsList),
        ["country"] = typeof(CountryConfig),
        ["language"] = typeof(LanguageConfig),
        ["locale"] = typeof(LocaleConfig),
        ["curr_symbol"] = typeof(CurrencySymbol),
        ["gold_store"] = typeof(StoreConfig),
        ["gem_store"] = typeof(StoreConfig),
        ["boost_store"] = typeof(StoreConfig),
        ["chest_store"] = typeof(StoreConfig),
        ["card_store"] = typeof(StoreConfig),
        ["vault_store"] = typeof(StoreConfig),
        ["ad_reward_config"] = typeof(AdRewardConfig),
        ["vault_config"] = typeof(VaultConfig),
        ["gift_config"] = typeof(GiftConfig),
        ["magic_roll_config"] = typeof(MagicRollConfig),
        ["chestbooster_config"] = typeof(TokenBoostConfig),
        ["club_badges"] = typeof(ClubBadgeConfig),
        ["tournament_config"] = typeof(TournamentConfig),
        ["gem_island_config"] = typeof(GemIslandConfig),
        ["diceCollectionConfig"] = typeof(DiceCollectionConfig),
        ["quests"] = typeof(QuestConfig),
    };

    /// <summary>
    /// Enumerates the folder at run time, so a newly shipped file becomes a test case without a
    /// change here. Sorting keeps the case order independent of the file system, and only the bare
    /// file name is handed on, which keeps machine paths out of the test names.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ConfigFolder).Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>
    /// A shipped file without an entry in RecordOfFile fails at the lookup, so a new table needs a
    /// new entry there. The reverse is not checked here: an entry whose file is absent produces no
    /// case.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_table_decodes_through_the_wire_codec_into_its_record(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        Assert.True(RecordOfFile.TryGetValue(name, out var record), $"assets/Config/{file} is read as no known record");
        // The record type is known only at run time, so the generic Decode is closed over it by
        // reflection. The parameter list picks the overload that takes a string.
        var decode = typeof(WireCodec).GetMethod(nameof(WireCodec.Decode), [typeof(string)])!.MakeGenericMethod(record);
        // The null target means a static method. An exception inside Decode arrives wrapped in a
        // TargetInvocationException, so the decoding error is the inner exception in the test
        // output.
        object? table = decode.Invoke(null, [File.ReadAllText(Path.Combine(ConfigFolder, file))]);
        Assert.NotNull(table);
        // Every table holds lists or maps of entries, and the shipped ones are never empty.
        var collections = RecordLayout.Fields(record!).Select(f => f.Field.GetValue(table)).OfType<System.Collections.ICollection>().ToList();
        // OfType drops fields that are null or not collections. If no key of the file matched a
        // collection field, the list would be empty and this line would fail, which catches a file
        // mapped to the wrong record.
        Assert.NotEmpty(collections);
        Assert.All(collections, Assert.NotEmpty);
    }

    /// <summary>
    /// The theory above sees only files that exist, so a store table that went missing would go
    /// unnoticed there. This test starts from the list of store names instead.
    /// </summary>
    [Fact]
    public void All_six_store_tables_are_shipped()
    {
        foreach (var store in BuiltinTables.StoreNames) Assert.True(File.Exists(Path.Combine(ConfigFolder, store + ".json")), store);
    }

    /// <summary>
    /// Static, so one manager serves all cases of this class, although xUnit builds a new class
    /// instance for each case.
    /// </summary>
    static readonly ConfigManager Shipped = new(Assets.LoadText, () => DateTime.UtcNow);

    /// <summary>
    /// The lookup is case-sensitive: "PK" is found, while "pk" ends in the same GLOBAL fallback as
    /// the unknown "XX".
    /// </summary>
    [Theory]
    [InlineData("PK", "Pakistan")]
    [InlineData("AE", "United Arab Emirates")]
    [InlineData("GB", "United Kingdom")]
    [InlineData("pk", "GLOBAL")]
    [InlineData("XX", "GLOBAL")]
    public void Shipped_countries_by_code(string code, string name) => Assert.Equal(name, Shipped.GetCountryNameByCode(code));

    [GeneratedRegex("^[A-Z]{2}$")] private static partial Regex CountryCode();

    [Fact]
    public void Shipped_countries_have_distinct_two_letter_codes_a_flag_each_and_names()
    {
        var countries = Shipped.GetCountryConfig().countries!;
        // A lower bound and not an exact count, so countries can be added without touching the
        // test.
        Assert.True(countries.Count >= 240);
        Assert.All(countries, c => Assert.Matches(CountryCode(), c.code!));
        Assert.All(countries, c => Assert.False(string.IsNullOrWhiteSpace(c.name)));
        // The map is looked up by code, so two rows with the same code could not both have an
        // entry. Equal counts therefore prove the codes distinct.
        Assert.Equal(countries.Count, Shipped.GetCountryMap().Count);
    }

    [Fact]
    public void Shipped_languages_hold_every_interface_language_with_its_native_name()
    {
        var map = Shipped.GetLanguageMap();
        foreach (var code in new[] { "EN", "UR", "AR", "NL", "PT", "ES", "IN" })
            Assert.False(string.IsNullOrWhiteSpace(map.GetValueOrDefault(code)), code);
        // Equal counts show that no language row was lost to a repeated code on the way into the
        // map.
        Assert.Equal(Shipped.GetLanguageConfig().languages!.Count, map.Count);
        // A name outside the Latin alphabet also shows that the file's text encoding survives
        // loading.
        Assert.Equal("العربية", map["AR"]);
    }

    [Fact]
    public void The_shipped_level_table_ends_in_its_last_level_at_and_past_its_total()
    {
        var levels = Shipped.GetLevelConfig().levels!;
        Assert.All(levels, l => Assert.True(l.max > 0 && !string.IsNullOrWhiteSpace(l.sign)));
        // The largest XP of the last level serves as the table's total, and the lines below probe
        // both sides of it.
        int total = Shipped.GetMaxXpForLevel(levels.Count);
        Assert.Equal(1, Shipped.GetLevelForXp(0));
        // One XP below the total is still the last level, and the total itself and int.MaxValue do
        // not lead to a level beyond the table.
        Assert.Equal(levels.Count, Shipped.GetLevelForXp(total - 1));
        Assert.Equal(levels.Count, Shipped.GetLevelForXp(total));
        Assert.Equal(levels.Count, Shipped.GetLevelForXp(int.MaxValue));
        // The sign lookup is bounded in the same way: one level past the end gives the last
        // level's sign.
        Assert.Equal(levels[^1].sign, Shipped.GetSignForLevel(levels.Count + 1));
    }

    /// <summary>
    /// The id is a lower-case stem, an underscore, digits and three letters. In "boost_pack_99usd"
    /// the stem is "boost_pack" and the ending is "99usd".
    /// </summary>
    [GeneratedRegex("^[a-z0-9_]+_[0-9]+[a-z]{3}$")] private static partial Regex PackageId();

    [Fact]
    public void Shipped_offers_have_lower_case_ids_ending_in_their_revenue_prices_and_positions()
    {
        // Declared outside the loop over the stores, so an id may not repeat across stores either.
        var ids = new HashSet<string>();
        foreach (var store in BuiltinTables.StoreNames)
        {
            var options = Shipped.GetStoreConfig(store).options!;
            for (int i = 0; i < options.Count; i++)
            {
                var o = options[i];
                Assert.Matches(PackageId(), o.pkgId!);
                Assert.True(ids.Add(o.pkgId!), $"{o.pkgId} is sold twice");
                // The invariant culture makes the point the decimal separator whatever the
                // machine's settings, so the result is the same on each build host.
                Assert.True(decimal.TryParse(o.cost, System.Globalization.CultureInfo.InvariantCulture, out _), o.pkgId);
                Assert.False(string.IsNullOrEmpty(o.currency));
                // seq counts from 1 in file order: options[0] must hold 1. Inserting an offer in
                // the middle means renumbering those after it.
                Assert.Equal(i + 1, o.seq);
            }
        }
        Assert.All(Shipped.GetStoreConfig(BuiltinTables.BoostStore).options!, o => Assert.True(o.grant > 0, o.pkgId));
        Assert.Equal(3600, Shipped.GetStoreGrant(BuiltinTables.BoostStore, "boost_pack_99usd"));
    }

    [Fact]
    public void Shipped_dice_have_five_undo_costs_or_a_sixth_that_grants_the_extra_undo()
    {
        var dices = Shipped.GetDiceConfig().dices!;
        Assert.Equal(dices.Count, dices.Select(d => d.id).Distinct().Count());
        // The && binds before the ||, so this accepts either exactly five costs, or exactly six of
        // which the last is 0. A sixth cost other than 0 fails.
        Assert.All(dices, d => Assert.True(d.undoCosts!.Count == 5 || d.undoCosts.Count == 6 && d.undoCosts[5] == 0, d.id));
        Assert.Equal("Storm Dice", Shipped.GetDiceInfoById("6").name);
        // Asks for levels 1 to 5 in turn. The reduction does not have to grow at each step: levels
        // 2 and 3 share 50, and levels 4 and 5 share 75.
        Assert.Equal([25, 50, 50, 75, 75], Enumerable.Range(1, 5).Select(l => BuiltinTables.GetUndoReduction(Shipped.GetDiceInfoById("6"), l)));
        Assert.Equal("USD", Shipped.GetCurrencySymbolMap()["$"]);
    }

    [Fact]
    public void Every_stock_avatar_and_every_flag_is_a_distinct_picture_painted_the_same_each_time()
    {
        var avatars = Shipped.Builtin.GetAvatarsList().avatars!;
        var codes = Shipped.GetCountryConfig().countries!.Select(c => c.code!).ToList();
        // Avatars and flags share this set, so a flag may not look like an avatar either.
        var seen = new HashSet<string>();
        foreach (var name in avatars.Select(a => "Sprites/Avatars/" + a).Concat(codes.Select(c => "Sprites/Flags/flag_" + c)))
        {
            // The hash of the pixels stands in for the picture, which keeps the set small and
            // makes comparing two pictures a string comparison.
            var picture = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Painters.Paint(name).Pixels));
            Assert.True(seen.Add(picture), $"{name} looks like another picture");
            // Paints the same name a second time. A painter that used random or leftover state
            // would give another hash here.
            Assert.Equal(picture, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Painters.Paint(name).Pixels)));
        }
        foreach (var code in codes)
        {
            var bands = Painters.FlagDesignFor(code).Bands;
            Assert.InRange(bands.Length, 2, 3);
            // Only neighbouring bands must differ. In a flag of three bands the first and the
            // third may be equal.
            for (int i = 1; i < bands.Length; i++) Assert.NotEqual(bands[i - 1], bands[i]);
        }
    }
}

/// <summary>The shipped copies of the server's configuration sets hold what their readers rely on.</summary>
public sealed class ShippedConfigSetsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each test has its own fixture, which Dispose
    /// releases.
    /// </summary>
    readonly ConfigFixture fixture = new();

    ConfigManager Shipped => fixture.Manager;

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Every_vault_level_of_the_store_has_a_level_with_gems_and_a_gain_below_its_capacity()
    {
        var vault = Shipped.GetVaultConfig()!;
        int offers = Shipped.GetStoreConfig(BuiltinTables.VaultStore).options!.Count;
        // There is one vault level for each offer, which lets the loop below use the same number,
        // counted from 1, for both lookups.
        Assert.Equal(offers, vault.levels!.Count);
        for (int level = 1; level <= offers; level++)
        {
            var entry = vault.GetVault(level);
            Assert.NotNull(entry);
            // InRange includes both ends, so the gain is at least 1 and strictly below the
            // capacity. A level with capacity 1 could not pass.
            Assert.InRange(entry.gain, 1, entry.capacity - 1);
            Assert.True(entry.Gems() > 0);
            Assert.NotNull(Shipped.GetVaultOffer(level));
        }
    }

    [Fact]
    public void Gifts_cost_gold_or_gems_and_name_safe_pictures()
    {
        var gifts = Shipped.GetGiftConfig()!.gifts!.Values;
        Assert.All(gifts, g => Assert.NotEqual(GameCurrencyType.None, g.Currency()));
        Assert.All(gifts, g => Assert.NotNull(g.SpritePath()));
        // Equal counts show that GetGiftCards leaves out none of the shipped gifts.
        Assert.Equal(gifts.Count, Shipped.GetGiftConfig().GetGiftCards().Count);
    }

    [Fact]
    public void Islands_have_distinct_prices_items_and_a_level_one_rate_of_each_item()
    {
        var islands = Shipped.GetGemIslandConfig()!;
        var costs = islands.islands!.Values;
        Assert.Equal(costs.Count, costs.Select(c => c.coins).Distinct().Count());
        Assert.All(costs, c => Assert.True(c.miners >= 1 && c.shovels >= 1 && c.pickaxes >= 1));
        // The three rate tables are keyed by level, and level 1 has to be present in each of them.
        Assert.All(new[] { islands.miners, islands.shovels, islands.pickaxes }, rates => Assert.True(rates!.ContainsKey(1)));
        Assert.All(costs, c => Assert.True(islands.GetGemsPerDay(c) >= islands.minGemsPerDay));
    }

    [Fact]
    public void Every_craft_dice_has_a_basic_base_with_a_craft_option_for_it()
    {
        var dice = Shipped.GetDiceCollectionConfig()!;
        foreach (var (id, craft) in dice.craftDices!)
        {
            // Checked before RequiredFaces, so a craft dice that names an unknown base is reported
            // by its own id.
            Assert.True(dice.basicDices!.ContainsKey(craft.baseDice!), id);
            Assert.NotNull(dice.RequiredFaces(id));
            // The two kinds must not share an id.
            Assert.False(dice.basicDices.ContainsKey(id), id);
        }
        Assert.All(dice.premiumDices!, id => Assert.False(string.IsNullOrEmpty(Shipped.GetDiceCollectionInfo(id).diceName)));
    }

    [Fact]
    public void Booster_packs_magic_rolls_badges_and_tournaments_are_usable()
    {
        var boosts = Shipped.GetTokenBoostStoreConfig()!;
        Assert.Equal(TokenBoostPacks.SlotCount, boosts.GetSlots(true).Count);
        Assert.Equal(TokenBoostPacks.SlotCount, boosts.GetSlots(false).Count);
        Assert.All(boosts.elements!, p => Assert.NotEqual("", p.SlotLabel()));

        var rolls = Shipped.GetMagicRollConfig()!;
        Assert.True(rolls.startLevel < rolls.endLevel && rolls.minCap <= rolls.maxCap);
        // Both ends are excluded: with start 5 and end 10, only keys 6 to 9 would pass. The
        // storage cap at the two ends comes from minCap and maxCap, so an entry there would have
        // no effect.
        Assert.All(rolls.capacity!.Keys, level => Assert.InRange(level, rolls.startLevel + 1, rolls.endLevel - 1));
        Assert.All(rolls.rewards!.Keys, type => Assert.NotEqual(0, type));

        var badges = Shipped.GetClubBadgeConfig()!;
        // Flags and icons are joined before the check because Resolve gets nothing but the id, and
        // an id used in both lists would be ambiguous.
        var ids = badges.flagBadges!.Concat(badges.iconBadges!).Select(b => b.badgeID).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(ids, id => Assert.NotNull(badges.Resolve(id)));
        // Badges with an empty baseColor are left out. For the others the colour text must resolve
        // to a value.
        Assert.All(badges.flagBadges!.Concat(badges.iconBadges!).Where(b => b.baseColor != ""), b => Assert.NotNull(badges.Resolve(b.badgeID)!.baseColor));

        var tournament = Shipped.GetTournamentConfig()!;
        Assert.NotNull(tournament.GetRules());
        Assert.NotEmpty(tournament.GetAvailableTournamentBets());
        Assert.Equal(6, Shipped.GetAdRewardConfig()!.elements!.Length);
    }
}
