using System.Reflection;
using System.Text.RegularExpressions;
using Ludo.Client.Account;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform.Media;

namespace Ludo.Client.Tests.Account;

/// <summary>The tables shipped under assets/Config, as the client reads them.</summary>
public partial class ShippedTablesTests
{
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
    };

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(ConfigFolder).Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_table_decodes_through_the_wire_codec_into_its_record(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        Assert.True(RecordOfFile.TryGetValue(name, out var record), $"assets/Config/{file} is read as no known record");
        var decode = typeof(WireCodec).GetMethod(nameof(WireCodec.Decode), [typeof(string)])!.MakeGenericMethod(record);
        object? table = decode.Invoke(null, [File.ReadAllText(Path.Combine(ConfigFolder, file))]);
        Assert.NotNull(table);
        // Every table holds one list of entries, and the shipped ones are never empty.
        var entries = RecordLayout.Fields(record!).Select(f => f.Field.GetValue(table)).OfType<System.Collections.ICollection>().Single();
        Assert.NotEmpty(entries);
    }

    [Fact]
    public void All_six_store_tables_are_shipped()
    {
        foreach (var store in BuiltinTables.StoreNames) Assert.True(File.Exists(Path.Combine(ConfigFolder, store + ".json")), store);
    }

    static readonly ConfigManager Shipped = new(Assets.LoadText, () => DateTime.UtcNow);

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
        Assert.True(countries.Count >= 240);
        Assert.All(countries, c => Assert.Matches(CountryCode(), c.code!));
        Assert.All(countries, c => Assert.False(string.IsNullOrWhiteSpace(c.name)));
        Assert.Equal(countries.Count, Shipped.GetCountryMap().Count);
    }

    [Fact]
    public void Shipped_languages_hold_every_interface_language_with_its_native_name()
    {
        var map = Shipped.GetLanguageMap();
        foreach (var code in new[] { "EN", "UR", "AR", "NL", "PT", "ES", "IN" })
            Assert.False(string.IsNullOrWhiteSpace(map.GetValueOrDefault(code)), code);
        Assert.Equal(Shipped.GetLanguageConfig().languages!.Count, map.Count);
        Assert.Equal("العربية", map["AR"]);
    }

    [Fact]
    public void The_shipped_level_table_ends_in_its_last_level_at_and_past_its_total()
    {
        var levels = Shipped.GetLevelConfig().levels!;
        Assert.All(levels, l => Assert.True(l.max > 0 && !string.IsNullOrWhiteSpace(l.sign)));
        int total = Shipped.GetMaxXpForLevel(levels.Count);
        Assert.Equal(1, Shipped.GetLevelForXp(0));
        Assert.Equal(levels.Count, Shipped.GetLevelForXp(total - 1));
        Assert.Equal(levels.Count, Shipped.GetLevelForXp(total));
        Assert.Equal(levels.Count, Shipped.GetLevelForXp(int.MaxValue));
        Assert.Equal(levels[^1].sign, Shipped.GetSignForLevel(levels.Count + 1));
    }

    [GeneratedRegex("^[a-z0-9_]+_[0-9]+[a-z]{3}$")] private static partial Regex PackageId();

    [Fact]
    public void Shipped_offers_have_lower_case_ids_ending_in_their_revenue_prices_and_positions()
    {
        var ids = new HashSet<string>();
        foreach (var store in BuiltinTables.StoreNames)
        {
            var options = Shipped.GetStoreConfig(store).options!;
            for (int i = 0; i < options.Count; i++)
            {
                var o = options[i];
                Assert.Matches(PackageId(), o.pkgId!);
                Assert.True(ids.Add(o.pkgId!), $"{o.pkgId} is sold twice");
                Assert.True(decimal.TryParse(o.cost, System.Globalization.CultureInfo.InvariantCulture, out _), o.pkgId);
                Assert.False(string.IsNullOrEmpty(o.currency));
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
        Assert.All(dices, d => Assert.True(d.undoCosts!.Count == 5 || d.undoCosts.Count == 6 && d.undoCosts[5] == 0, d.id));
        Assert.Equal("Storm Dice", Shipped.GetDiceInfoById("6").name);
        Assert.Equal([25, 50, 50, 75, 75], Enumerable.Range(1, 5).Select(l => BuiltinTables.GetUndoReduction(Shipped.GetDiceInfoById("6"), l)));
        Assert.Equal("USD", Shipped.GetCurrencySymbolMap()["$"]);
    }

    [Fact]
    public void Every_stock_avatar_and_every_flag_is_a_distinct_picture_painted_the_same_each_time()
    {
        var avatars = Shipped.Builtin.GetAvatarsList().avatars!;
        var codes = Shipped.GetCountryConfig().countries!.Select(c => c.code!).ToList();
        var seen = new HashSet<string>();
        foreach (var name in avatars.Select(a => "Sprites/Avatars/" + a).Concat(codes.Select(c => "Sprites/Flags/flag_" + c)))
        {
            var picture = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Painters.Paint(name).Pixels));
            Assert.True(seen.Add(picture), $"{name} looks like another picture");
            Assert.Equal(picture, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Painters.Paint(name).Pixels)));
        }
        foreach (var code in codes)
        {
            var bands = Painters.FlagDesignFor(code).Bands;
            Assert.InRange(bands.Length, 2, 3);
            for (int i = 1; i < bands.Length; i++) Assert.NotEqual(bands[i - 1], bands[i]);
        }
    }
}
