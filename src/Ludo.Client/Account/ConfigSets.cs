using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>
/// One server configuration set: its type, the settings key of the version held, the name of its
/// encrypted device copy and the built-in copy shipped with the application (none for some sets).
/// </summary>
public abstract class ConfigSet
{
    private protected ConfigSet(ConfigType type, string versionKey, string fileName, string? builtinResource, bool writtenAtOnce)
    {
        Type = type;
        VersionKey = versionKey;
        FileName = fileName;
        BuiltinResource = builtinResource;
        WrittenAtOnce = writtenAtOnce;
    }

    public ConfigType Type { get; }

    /// <summary>The settings key under which the version of the held set is kept.</summary>
    public string VersionKey { get; }

    /// <summary>The device copy's file in the configuration download folder.</summary>
    public string FileName { get; }

    /// <summary>The resource of the built-in copy, or null when the application ships none.</summary>
    public string? BuiltinResource { get; }

    /// <summary>The device copy is written on the calling thread instead of in the background.</summary>
    public bool WrittenAtOnce { get; }

    internal abstract object? Decode(string json, out string? error);

    internal abstract string Encode(object record);

    internal abstract int VersionOf(object record);

    /// <summary>What a set gives when it has no copy at all; null for none.</summary>
    internal abstract object? Empty();
}

/// <summary>A configuration set whose record is <typeparamref name="T"/>.</summary>
public sealed class ConfigSet<T> : ConfigSet where T : class
{
    readonly Func<T, int> version;
    readonly Func<T>? empty;

    internal ConfigSet(ConfigType type, string versionKey, string fileName, string? builtinResource, Func<T, int> version,
        Func<T>? empty = null, bool writtenAtOnce = false)
        : base(type, versionKey, fileName, builtinResource, writtenAtOnce)
    {
        this.version = version;
        this.empty = empty;
    }

    internal override object? Decode(string json, out string? error)
    {
        bool read = WireCodec.TryDecode<T>(json, out var record, out var failure);
        error = failure?.Message;
        return read ? record : null;
    }

    internal override string Encode(object record) => WireCodec.EncodeToString((T)record);

    internal override int VersionOf(object record) => version((T)record);

    internal override object? Empty() => empty?.Invoke();
}

/// <summary>The eleven server configuration sets.</summary>
public static class ConfigSets
{
    public static readonly ConfigSet<SpinConfig> Spin = new(ConfigType.Spin, "spinConfVer", "spin_config", null, c => c.version,
        // No copy ships with the application: until the first set arrives the wheel has no prizes.
        empty: static () => new SpinConfig { elements = [] });

    public static readonly ConfigSet<LeagueConfig> League = new(ConfigType.League, "leagueConfVer", "league_config", null, c => c.version);

    public static readonly ConfigSet<AdRewardConfig> AdReward = new(ConfigType.AdReward, "adRewConfVer", "ad_reward_config",
        "Config/ad_reward_config", c => c.version);

    public static readonly ConfigSet<DiceCollectionConfig> DiceCollection = new(ConfigType.DiceCollection, "diceCollConfVer",
        "dice_collection_config", "Config/diceCollectionConfig", c => c.version);

    public static readonly ConfigSet<TournamentConfig> Tournament = new(ConfigType.Tournament, "tournConfVer", "tournament_config",
        "Config/tournament_config", c => c.version, writtenAtOnce: true);

    public static readonly ConfigSet<GemIslandConfig> GemIsland = new(ConfigType.GemIsland, "gemIslandConfVer", "gem_island_config",
        "Config/gem_island_config", c => c.version);

    public static readonly ConfigSet<ClubBadgeConfig> ClubBadges = new(ConfigType.ClubBadges, "clubBadgesConfVer", "badge_config",
        "Config/club_badges", c => c.version);

    public static readonly ConfigSet<GiftConfig> Gift = new(ConfigType.Gift, "giftConfVer", "gift_config", "Config/gift_config", c => c.version);

    public static readonly ConfigSet<VaultConfig> Vault = new(ConfigType.Vault, "vaultConfVer", "vault_config", "Config/vault_config", c => c.version);

    public static readonly ConfigSet<TokenBoostConfig> TokenBoostStore = new(ConfigType.TokenBoostStore, "tokenBoostConfVer",
        "chestbooster_config", "Config/chestbooster_config", c => c.version);

    public static readonly ConfigSet<MagicRollConfig> MagicRoll = new(ConfigType.MagicRoll, "magicRollConfVer", "magic_roll_config",
        "Config/magic_roll_config", c => c.version);

    /// <summary>The sets in <see cref="ConfigType"/> order.</summary>
    public static IReadOnlyList<ConfigSet> All { get; } =
        [Spin, League, AdReward, DiceCollection, Tournament, GemIsland, ClubBadges, Gift, Vault, TokenBoostStore, MagicRoll];

    /// <summary>Each set's type to the settings key of its version; <see cref="ConfigType.None"/> has none.</summary>
    public static IReadOnlyDictionary<ConfigType, string> VersionKeys { get; } = All.ToDictionary(s => s.Type, s => s.VersionKey);

    /// <summary>The set of a type number from the wire, or null for 0 and numbers outside the table.</summary>
    public static ConfigSet? Of(int type) => type >= 1 && type <= All.Count ? All[type - 1] : null;
}
