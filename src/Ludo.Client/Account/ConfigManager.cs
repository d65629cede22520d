using Ludo.Client.Core;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform.Media;

namespace Ludo.Client.Account;

/// <summary>
/// The game's configuration in one place: the tables built into the application (<see cref="BuiltinTables"/>)
/// with the lookups the screens use over them, the leaderboard events the user service lists
/// (<see cref="LbEventCache"/>), and the addresses of the product's pages. One long-lived manager
/// that keeps everything for the run, a logout included. Main thread only.
/// </summary>
public sealed class ConfigManager : Singleton<ConfigManager>
{
    /// <summary>The product's page on the social network.</summary>
    public const string SocialPageLink = "https://social.ludo-client.example/ludo";

    /// <summary>The product's page on the photo-sharing service.</summary>
    public const string InstaPageLink = "https://photos.ludo-client.example/ludo";

    /// <summary>The product's page on the short-message service.</summary>
    public const string TwitterLink = "https://short.ludo-client.example/ludo";

    BuiltinTables? builtin;
    LbEventCache? lbEvents;

    /// <summary>Made by the engine through <see cref="Singleton{T}.Instance"/>: the application's resources and clock.</summary>
    public ConfigManager() { }

    /// <summary>A manager on given resources and clock.</summary>
    public ConfigManager(Func<string, string?> loadText, Func<DateTime> utcNow)
    {
        builtin = new BuiltinTables(loadText);
        lbEvents = new LbEventCache(utcNow);
    }

    /// <summary>The built-in tables.</summary>
    public BuiltinTables Builtin => builtin ??= new BuiltinTables(Assets.LoadText);

    LbEventCache LbEvents => lbEvents ??= new LbEventCache(static () => AppTime.Clock.GetUtcNow().UtcDateTime);

    // ----- levels -----

    public LevelConfig GetLevelConfig() => Builtin.GetLevelConfig();

    /// <summary>The level of an XP total; XP at or beyond the table's total is the last level.</summary>
    public int GetLevelForXp(long xp) => Builtin.GetLevelForXp(xp);

    public int GetMaxXpForLevel(int lvl) => Builtin.GetMaxXpForLevel(lvl);

    public int GetMinXpForLevel(int level) => Builtin.GetMinXpForLevel(level);

    public string GetSignForLevel(int lvl) => Builtin.GetSignForLevel(lvl);

    // ----- older dice -----

    public DiceConfig GetDiceConfig() => Builtin.GetDiceConfig();

    public DiceInfo GetDiceInfoById(string? id) => Builtin.GetDiceInfoById(id);

    // ----- countries, languages, currencies -----

    public CountryConfig GetCountryConfig() => Builtin.GetCountryConfig();

    public IReadOnlyDictionary<string, string> GetCountryMap() => Builtin.GetCountryMap();

    public string GetCountryNameByCode(string? countryCode) => Builtin.GetCountryNameByCode(countryCode);

    public LanguageConfig GetLanguageConfig() => Builtin.GetLanguageConfig();

    public IReadOnlyDictionary<string, string> GetLanguageMap() => Builtin.GetLanguageMap();

    public IReadOnlyDictionary<string, string> GetCurrencySymbolMap() => Builtin.GetCurrencySymbolMap();

    // ----- store offers -----

    public StoreConfig GetStoreConfig(string name) => Builtin.GetStoreConfig(name);

    public long GetStoreGrant(string name, string? pkgId) => Builtin.GetStoreGrant(name, pkgId);

    // ----- leaderboard events -----

    public void UpdateLbEventConfig(Dictionary<string, LbEvent>? events) => LbEvents.UpdateLbEventConfig(events);

    public Dictionary<string, LbEvent>? GetLbEventConfig() => LbEvents.GetLbEventConfig();

    public List<KeyValuePair<string, LbEvent>>? GetSortedLbEvent() => LbEvents.GetSortedLbEvent();

    public void RemoveLbEvent(string? lbEventId) => LbEvents.RemoveLbEvent(lbEventId);

    public void RemoveLbEventConfig() => LbEvents.RemoveLbEventConfig();

    // ----- pages -----

    public string GetSocialPageLink() => SocialPageLink;

    public string GetInstaPageLink() => InstaPageLink;

    public string GetTwitterLink() => TwitterLink;
}
