using Ludo.Client.Core;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>
/// The configuration tables shipped with the client under "Config/" and never sent by the server:
/// levels, the older dice, stock avatars, countries, languages, currency symbols and the six store
/// tables, with the lookups over them. Each table is decoded with the wire codecs at its first use
/// and kept for the run (the avatar list is read afresh each time; the currency map again while it is
/// empty). A missing or unreadable table counts as an empty one. Main thread only.
/// </summary>
public sealed class BuiltinTables(Func<string, string?> loadText)
{
    public const string LevelResource = "Config/levelling";
    public const string DiceResource = "Config/dice_config";
    public const string AvatarsResource = "Config/avatars";
    public const string CountryResource = "Config/country";
    public const string LanguageResource = "Config/language";
    public const string CurrencySymbolResource = "Config/curr_symbol";
    public const string StoreFolder = "Config/";

    public const string GoldStore = "gold_store";
    public const string GemStore = "gem_store";
    public const string BoostStore = "boost_store";
    public const string ChestStore = "chest_store";
    public const string CardStore = "card_store";
    public const string VaultStore = "vault_store";

    /// <summary>The six store tables, in the order their offers are registered with the purchase service.</summary>
    public static readonly IReadOnlyList<string> StoreNames = [GoldStore, GemStore, BoostStore, ChestStore, CardStore, VaultStore];

    /// <summary>The name of a country code that the table lacks.</summary>
    public const string GlobalCountry = "GLOBAL";

    /// <summary>The avatar picker's buttons: "AvatarBtn1" is the social picture, then one per stock avatar.</summary>
    public const string AvatarButton = "AvatarBtn";

    LevelConfig? cachedLevelConfig;
    DiceConfig? cachedDiceConfig;
    CountryConfig? cachedCountryConfig;
    LanguageConfig? cachedLanguageConfig;
    readonly Dictionary<string, StoreConfig> cachedStoreConfigs = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> languageMap = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> countryMap = new(StringComparer.Ordinal);
    Dictionary<string, string> currencySymbol = new(StringComparer.Ordinal);

    // Running XP totals of the level table: levelEnds[k - 1] is the XP at which level k ends.
    long[]? levelEnds;

    T Read<T>(string name) where T : new() =>
        BuiltinResource.TryDecode<T>(name, loadText(name), out var table) ? table : new T();

    // ----- levels -----

    public LevelConfig GetLevelConfig() => cachedLevelConfig ??= Read<LevelConfig>(LevelResource);

    long[] LevelEnds()
    {
        if (levelEnds is not null) return levelEnds;
        var levels = GetLevelConfig().levels ?? [];
        var ends = new long[levels.Count];
        long total = 0;
        for (int i = 0; i < ends.Length; i++)
            ends[i] = total += Math.Max(0, levels[i].max);
        return levelEnds = ends;
    }

    /// <summary>
    /// The level of an XP total: level k covers the XP from the end of level k − 1 (inclusive) to its
    /// own end (exclusive). XP at or beyond the table's total stays at the last level; an empty table
    /// has only level 1.
    /// </summary>
    public int GetLevelForXp(long xp)
    {
        var ends = LevelEnds();
        for (int k = 0; k < ends.Length; k++)
            if (xp < ends[k]) return k + 1;
        return Math.Max(1, ends.Length);
    }

    /// <summary>The XP at which level <paramref name="lvl"/> ends; the table's total for a level beyond it.</summary>
    public int GetMaxXpForLevel(int lvl)
    {
        var ends = LevelEnds();
        if (lvl <= 0 || ends.Length == 0) return 0;
        return (int)Math.Min(int.MaxValue, ends[Math.Min(lvl, ends.Length) - 1]);
    }

    /// <summary>The XP at which level <paramref name="level"/> starts: 0 for level 1.</summary>
    public int GetMinXpForLevel(int level) => level <= 1 ? 0 : GetMaxXpForLevel(level - 1);

    /// <summary>The title of a level; a level outside the table takes the nearest one's, an empty table gives "".</summary>
    public string GetSignForLevel(int lvl)
    {
        var levels = GetLevelConfig().levels;
        if (levels is not { Count: > 0 }) return "";
        return levels[Math.Clamp(lvl, 1, levels.Count) - 1].sign ?? "";
    }

    // ----- older dice -----

    public DiceConfig GetDiceConfig() => cachedDiceConfig ??= Read<DiceConfig>(DiceResource);

    /// <summary>The first dice of the table with this id (ordinal); else an entry with empty texts and no undo costs.</summary>
    public DiceInfo GetDiceInfoById(string? id)
    {
        foreach (var dice in GetDiceConfig().dices ?? [])
            if (string.Equals(dice.id, id, StringComparison.Ordinal))
                return dice;
        return new DiceInfo { id = "", name = "", description = "", arDescription = "", location = "", arLocation = "", undoCosts = [] };
    }

    /// <summary>
    /// The undo price reduction in percent that a dice gives at a dice level (1 to 5): (1 − factor) × 100
    /// in single precision, cut toward zero. Level 0 (not owned) and a missing entry give 0; levels above
    /// the last entry keep its reduction.
    /// </summary>
    public static int GetUndoReduction(DiceInfo dice, int level)
    {
        var costs = dice.undoCosts;
        if (costs is null || level <= 0) return 0;
        int index = Math.Min(level, Math.Min(MaxDiceLevel, costs.Count)) - 1;
        return index < 0 ? 0 : UndoReductionPercent(costs[index]);
    }

    /// <summary>The highest level of an older dice: the level whose entry of undo costs is the fifth.</summary>
    public const int MaxDiceLevel = 5;

    /// <summary>(1 − factor) × 100, each step rounded to single precision, cut toward zero: 0.8 gives 19.</summary>
    public static int UndoReductionPercent(float factor)
    {
        float share = (float)(1f - factor);
        float percent = (float)(share * 100f);
        return (int)percent;
    }

    /// <summary>The dice grants the extra undo of its top level: its sixth undo cost is 0.</summary>
    public static bool GrantsExtraUndo(DiceInfo dice) => dice.undoCosts is { Count: >= 6 } costs && costs[5] == 0f;

    // ----- stock avatars -----

    /// <summary>The stock avatar list, read afresh on every call (the picker reads it when it is created).</summary>
    public AvatarsList GetAvatarsList() => Read<AvatarsList>(AvatarsResource);

    /// <summary>
    /// The avatar picker's buttons with the avatar id each shows: "AvatarBtn1" the player's social id
    /// (empty for a guest), then "AvatarBtn2", "AvatarBtn3", ... the stock avatars in list order.
    /// </summary>
    public IReadOnlyList<(string Button, string AvatarId)> GetAvatarButtons(string? socialId)
    {
        var avatars = GetAvatarsList().avatars ?? [];
        var buttons = new List<(string, string)>(avatars.Length + 1) { (AvatarButton + 1, socialId ?? "") };
        for (int i = 0; i < avatars.Length; i++)
            if (!string.IsNullOrEmpty(avatars[i]))
                buttons.Add((AvatarButton + (i + 2), avatars[i]));
        return buttons;
    }

    // ----- countries and languages -----

    /// <summary>The country table; its first read also fills the map from code to name.</summary>
    public CountryConfig GetCountryConfig()
    {
        if (cachedCountryConfig is null)
        {
            cachedCountryConfig = Read<CountryConfig>(CountryResource);
            FillMap(countryMap, cachedCountryConfig.countries, c => c.code, c => c.name);
        }
        return cachedCountryConfig;
    }

    /// <summary>Country code to name, for every country of the table.</summary>
    public IReadOnlyDictionary<string, string> GetCountryMap()
    {
        GetCountryConfig();
        return countryMap;
    }

    /// <summary>The name of the first country with exactly this code (case counts); "GLOBAL" when none has it.</summary>
    public string GetCountryNameByCode(string? countryCode) =>
        countryCode is not null && GetCountryMap().TryGetValue(countryCode, out var name) ? name : GlobalCountry;

    /// <summary>The club language table; its first read also fills the map from code to native name.</summary>
    public LanguageConfig GetLanguageConfig()
    {
        if (cachedLanguageConfig is null)
        {
            cachedLanguageConfig = Read<LanguageConfig>(LanguageResource);
            FillMap(languageMap, cachedLanguageConfig.languages, l => l.code, l => l.nativeName);
        }
        return cachedLanguageConfig;
    }

    /// <summary>Upper-case language code to native name. A code the table lacks has no entry: there is no fallback.</summary>
    public IReadOnlyDictionary<string, string> GetLanguageMap()
    {
        GetLanguageConfig();
        return languageMap;
    }

    // The first entry of a code wins, as the lookups by code take the first match.
    static void FillMap<TEntry>(Dictionary<string, string> map, List<TEntry>? entries, Func<TEntry, string?> code, Func<TEntry, string?> text)
    {
        foreach (var entry in entries ?? [])
            if (code(entry) is { } key)
                map.TryAdd(key, text(entry) ?? "");
    }

    // ----- currency symbols -----

    /// <summary>Symbol of a price text to currency code; read again at every call while the map held is empty.</summary>
    public IReadOnlyDictionary<string, string> GetCurrencySymbolMap()
    {
        if (currencySymbol.Count > 0) return currencySymbol;
        var read = Read<CurrencySymbol>(CurrencySymbolResource).currSymbol;
        if (read is { Count: > 0 }) currencySymbol = new Dictionary<string, string>(read, StringComparer.Ordinal);
        return currencySymbol;
    }

    // ----- store offers -----

    /// <summary>The offers of the store table "Config/" + name, read once per name.</summary>
    public StoreConfig GetStoreConfig(string name)
    {
        if (cachedStoreConfigs.TryGetValue(name, out var cached)) return cached;
        var resource = StoreFolder + name;
        var table = BuiltinResource.TryDecode<StoreConfig>(resource, loadText(resource), out var read) ? read : default;
        table.options ??= [];
        cachedStoreConfigs[name] = table;
        return table;
    }

    /// <summary>The grant of the first offer of the store with this package id; 0 when none has it.</summary>
    public long GetStoreGrant(string name, string? pkgId)
    {
        foreach (var option in GetStoreConfig(name).options!)
            if (string.Equals(option.pkgId, pkgId, StringComparison.Ordinal))
                return option.grant;
        return 0;
    }
}
