using Ludo.Client.Core;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform.Device;
using Ludo.Platform.Media;

namespace Ludo.Client.Account;

/// <summary>
/// The game's configuration in one place: the server's versioned configuration sets with their
/// device copies (<see cref="ConfigStore"/>), the tables built into the application
/// (<see cref="BuiltinTables"/>) with the lookups the screens use over them, the leaderboard events the
/// user service lists (<see cref="LbEventCache"/>), and the addresses of the product's pages. One
/// long-lived manager that keeps everything for the run, a logout included. Main thread only.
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
    ConfigStore? sets;

    /// <summary>Raises an event on the bus without payload.</summary>
    public Action<string> raiseEvent = static name => EventManager.Instance?.TriggerEvent(name);

    /// <summary>Sends a configuration request to the router.</summary>
    public Action<GetConfigMessage> sendRequest = static message => Network.SendMessageToRouter(message);

    /// <summary>
    /// Makes the signed-in user take the tournament set held here (<c>UserData.SetTournConfig</c>); set
    /// by the owner of the user's state. Runs when a tournament set is applied, before its event.
    /// </summary>
    public Action? setTournConfig;

    /// <summary>Made by the engine through <see cref="Singleton{T}.Instance"/>: the application's resources, clock, settings and data folder.</summary>
    public ConfigManager() { }

    /// <summary>A manager on given resources and clock, and given configuration sets (the application's when null).</summary>
    public ConfigManager(Func<string, string?> loadText, Func<DateTime> utcNow, ConfigStore? sets = null)
    {
        builtin = new BuiltinTables(loadText);
        lbEvents = new LbEventCache(utcNow);
        this.sets = sets;
    }

    /// <summary>The built-in tables.</summary>
    public BuiltinTables Builtin => builtin ??= new BuiltinTables(Assets.LoadText);

    LbEventCache LbEvents => lbEvents ??= new LbEventCache(static () => AppTime.Clock.GetUtcNow().UtcDateTime);

    /// <summary>
    /// The server's configuration sets: copies under the data folder's "/download/config", versions in
    /// the settings store, the cipher keyed with the settings file's key.
    /// </summary>
    public ConfigStore Sets => sets ??= new ConfigStore(Assets.LoadText, static () => AppPlayerPrefs.Store,
        static () => AppPaths.PersistentDataPath + LoadingScene.ConfigFolder, AppPlayerPrefs.Store.FileCipherKey());

    /// <summary>The sets and their version keys survive a sign-out.</summary>
    public void Reload() { }

    // ----- server configuration sets -----

    /// <summary>Each set's type to the settings key of its stored version.</summary>
    public IReadOnlyDictionary<ConfigType, string> GetConfVersionKeys() => ConfigSets.VersionKeys;

    /// <summary>The spin wheel's prizes; a set without prizes until the installation's first one arrives.</summary>
    public SpinConfig GetSpinConfig() => Sets.Get(ConfigSets.Spin) ?? new SpinConfig { elements = [] };

    /// <summary>The league prizes, or null until the first table arrives: no copy ships with the application.</summary>
    public LeagueConfig? GetLeagueConfig() => Sets.Get(ConfigSets.League);

    public AdRewardConfig? GetAdRewardConfig() => Sets.Get(ConfigSets.AdReward);

    public DiceCollectionConfig? GetDiceCollectionConfig() => NameDice(Sets.Get(ConfigSets.DiceCollection));

    DiceCollectionConfig? namedDice;

    // The painted dice take the colours their names say, once for each set held.
    DiceCollectionConfig? NameDice(DiceCollectionConfig? config)
    {
        if (config is not null && !ReferenceEquals(config, namedDice))
        {
            namedDice = config;
            Dice.DiceArt.TakeNames(config);
        }
        return config;
    }

    public TournamentConfig? GetTournamentConfig() => Sets.Get(ConfigSets.Tournament);

    public GemIslandConfig? GetGemIslandConfig() => Sets.Get(ConfigSets.GemIsland);

    public ClubBadgeConfig? GetClubBadgeConfig() => Sets.Get(ConfigSets.ClubBadges);

    public GiftConfig? GetGiftConfig() => Sets.Get(ConfigSets.Gift);

    public VaultConfig? GetVaultConfig() => Sets.Get(ConfigSets.Vault);

    public TokenBoostConfig? GetTokenBoostStoreConfig() => Sets.Get(ConfigSets.TokenBoostStore);

    public MagicRollConfig? GetMagicRollConfig() => Sets.Get(ConfigSets.MagicRoll);

    public void UpdateSpinConfig(SpinConfig? config) => Sets.Update(ConfigSets.Spin, config);

    public void UpdateLeagueConfig(LeagueConfig? config) => Sets.Update(ConfigSets.League, config);

    public void UpdateAdRewardConfig(AdRewardConfig? config) => Sets.Update(ConfigSets.AdReward, config);

    /// <summary>The caller recounts the user's ready dice cards afterwards.</summary>
    public void UpdateDiceCollectionConfig(DiceCollectionConfig? config)
    {
        Sets.Update(ConfigSets.DiceCollection, config);
        GetDiceCollectionConfig();
    }

    /// <summary>
    /// Holds the tournament set and writes its copy at once; then the user takes it and
    /// "tourn-config-update" is raised. No set only forgets the held one, with no event.
    /// </summary>
    public void UpdateTournamentConfig(TournamentConfig? config)
    {
        Sets.Update(ConfigSets.Tournament, config);
        if (config is null) return;
        setTournConfig?.Invoke();
        raiseEvent(EventNames.TournConfigUpdate);
    }

    public void UpdateGemIsandConfig(GemIslandConfig? config) => Sets.Update(ConfigSets.GemIsland, config);

    public void UpdateClubBadgeConfig(ClubBadgeConfig? config) => Sets.Update(ConfigSets.ClubBadges, config);

    public void UpdateGiftConfig(GiftConfig? config) => Sets.Update(ConfigSets.Gift, config);

    public void UpdateVaultConfig(VaultConfig? config) => Sets.Update(ConfigSets.Vault, config);

    public void UpdateChestBoosterStoreConfig(TokenBoostConfig? config) => Sets.Update(ConfigSets.TokenBoostStore, config);

    public void UpdateMagicRollConfig(MagicRollConfig? config) => Sets.Update(ConfigSets.MagicRoll, config);

    /// <summary>Completes when the device copies queued so far are written (or have failed).</summary>
    public Task WhenConfigWritten() => Sets.WhenWritten();

    /// <summary>The file cipher: the Base64 DES-CBC text of a plain text.</summary>
    public string Encrypt(string? text) => Sets.Encrypt(text);

    /// <summary>The plain text of a file cipher text; the empty text when it does not decrypt.</summary>
    public string Decrypt(string? text) => Sets.Decrypt(text);

    /// <summary>
    /// Asks for the sets of a login whose copy here is not the server's (the login's "CV" map, in
    /// the order it arrived) and sends the requests. The owner of the user's state makes the user take
    /// the tournament set when the plan says it is current.
    /// </summary>
    public ConfigRequestPlan RequestConfigSets(IEnumerable<KeyValuePair<int, int>>? versions)
    {
        var plan = Sets.PlanRequests(versions, DeviceManager.Os);
        foreach (var request in plan.Requests) sendRequest(request);
        return plan;
    }

    // ----- lookups over the server sets -----

    /// <summary>The gift under this id, or a new empty gift.</summary>
    public Gift GetGiftById(string? giftId) => GetGiftConfig().GetGiftById(giftId);

    /// <summary>The collection dice of this id, basic first, or a new empty dice.</summary>
    public NewDice GetDiceCollectionInfo(string? id) => GetDiceCollectionConfig().GetDiceCollectionInfo(id);

    /// <summary>The number of magic rolls a player of this XP may hold.</summary>
    public int GetStorageCap(long xp) => GetMagicRollConfig().GetStorageCap(GetLevelForXp(xp));

    /// <summary>The vault's offer in the store table "vault_store": entry vaultLevel − 1, or null.</summary>
    public StoreOption? GetVaultOffer(int vaultLevel)
    {
        var options = GetStoreConfig(BuiltinTables.VaultStore).options;
        return options is not null && vaultLevel >= 1 && vaultLevel <= options.Count ? options[vaultLevel - 1] : null;
    }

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

    /// <summary>The listed leaderboard event of that id; null for none or no list.</summary>
    public LbEvent? GetLbEvent(string? lbEventId) => lbEventId is null ? null : GetLbEventConfig()?.GetValueOrDefault(lbEventId);

    public List<KeyValuePair<string, LbEvent>>? GetSortedLbEvent() => LbEvents.GetSortedLbEvent();

    public void RemoveLbEvent(string? lbEventId) => LbEvents.RemoveLbEvent(lbEventId);

    public void RemoveLbEventConfig() => LbEvents.RemoveLbEventConfig();

    /// <summary>One frame of the listed events' countdowns; the number of play or start times that ran out.</summary>
    public int UpdateLbEventCountdowns() => LbEvents.UpdateCountdowns();

    // ----- pages -----

    public string GetSocialPageLink() => SocialPageLink;

    public string GetInstaPageLink() => InstaPageLink;

    public string GetTwitterLink() => TwitterLink;
}
