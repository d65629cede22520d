using System.Reflection;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.TestRouter.User;

/// <summary>
/// The user service's configuration sets, one per type, each with the version the login reply lists:
/// the client's own built-in copies (its "assets/Config" files, built into this assembly) and, for the
/// spin wheel and the league prizes, which ship none, small sets made here. Loop thread only.
/// </summary>
public sealed class ConfigCatalog
{
    sealed record Entry(string Code, Func<int, AppMessage> Make);

    readonly Dictionary<int, Entry> _sets = [];
    readonly Dictionary<int, int> _versions = [];
    readonly Dictionary<int, List<Action<object>>> _edits = [];

    public ConfigCatalog()
    {
        Add(ConfigType.Spin, SpinConfigMessage.Code, SpinWheel, c => c.version, (c, v) => c.version = v, c => new SpinConfigMessage { Payload = c });
        Add(ConfigType.League, LeagueConfigMessage.Code, LeaguePrizes, c => c.version, (c, v) => c.version = v, c => new LeagueConfigMessage { Payload = c });
        Add(ConfigType.AdReward, AdRewardConfigMessage.Code, Builtin<AdRewardConfig>("ad_reward_config"), c => c.version, (c, v) => c.version = v, c => new AdRewardConfigMessage { Payload = c });
        Add(ConfigType.DiceCollection, DiceCollectionConfigMessage.Code, Builtin<DiceCollectionConfig>("diceCollectionConfig"), c => c.version, (c, v) => c.version = v, c => new DiceCollectionConfigMessage { Payload = c });
        Add(ConfigType.Tournament, TournamentConfigMessage.Code, Builtin<TournamentConfig>("tournament_config"), c => c.version, (c, v) => c.version = v, c => new TournamentConfigMessage { Payload = c });
        Add(ConfigType.GemIsland, GemIslandConfigMessage.Code, Builtin<GemIslandConfig>("gem_island_config"), c => c.version, (c, v) => c.version = v, c => new GemIslandConfigMessage { Payload = c });
        Add(ConfigType.ClubBadges, ClubBadgeConfigMessage.Code, Builtin<ClubBadgeConfig>("club_badges"), c => c.version, (c, v) => c.version = v, c => new ClubBadgeConfigMessage { Payload = c });
        Add(ConfigType.Gift, GiftConfigMessage.Code, Builtin<GiftConfig>("gift_config"), c => c.version, (c, v) => c.version = v, c => new GiftConfigMessage { Payload = c });
        Add(ConfigType.Vault, VaultConfigMessage.Code, Builtin<VaultConfig>("vault_config"), c => c.version, (c, v) => c.version = v, c => new VaultConfigMessage { Payload = c });
        Add(ConfigType.TokenBoostStore, ChestBoosterConfigMessage.Code, Builtin<TokenBoostConfig>("chestbooster_config"), c => c.version, (c, v) => c.version = v, c => new ChestBoosterConfigMessage { Payload = c });
        Add(ConfigType.MagicRoll, MagicRollConfigMessage.Code, Builtin<MagicRollConfig>("magic_roll_config"), c => c.version, (c, v) => c.version = v, c => new MagicRollConfigMessage { Payload = c });
    }

    /// <summary>Each set's type to its current version, as the login reply lists them under "CV".</summary>
    public Dictionary<int, int> Versions => new(_versions);

    /// <summary>A type's set at its current version, as the reply it goes out in; null for a type the service has no set of.</summary>
    public AppMessage? Reply(int type)
    {
        if (!_sets.TryGetValue(type, out var entry)) return null;
        var message = entry.Make(_versions[type]);
        message.RouterHeader = Routes.User;
        message.PayloadURI = entry.Code;
        return message;
    }

    /// <summary>A new version of a set: the next login lists it, and a client asks for it again.</summary>
    public void SetVersion(ConfigType type, int version)
    {
        if (!_versions.ContainsKey((int)type)) throw new ArgumentException($"No set of type {type}.", nameof(type));
        _versions[(int)type] = version;
    }

    /// <summary>
    /// A change to a type's set, made to it in every reply from now on, under the next version: a client
    /// asks for it again at its next login.
    /// </summary>
    public void Edit<T>(ConfigType type, Action<T> edit) where T : class
    {
        ArgumentNullException.ThrowIfNull(edit);
        if (!_versions.TryGetValue((int)type, out int version)) throw new ArgumentException($"No set of type {type}.", nameof(type));
        if (!_edits.TryGetValue((int)type, out var edits)) _edits[(int)type] = edits = [];
        edits.Add(record => edit((T)record));
        _versions[(int)type] = version + 1;
    }

    void Add<T>(ConfigType type, string code, Func<T> read, Func<T, int> version, Action<T, int> setVersion, Func<T, AppMessage> wrap)
        where T : class
    {
        _sets[(int)type] = new Entry(code, v =>
        {
            var record = read();
            foreach (var edit in _edits.GetValueOrDefault((int)type) ?? []) edit(record);
            setVersion(record, v);
            return wrap(record);
        });
        _versions[(int)type] = version(read());
    }

    /// <summary>A built-in copy, read afresh for each reply so that no reply shares a record with another.</summary>
    static Func<T> Builtin<T>(string name) where T : class
    {
        string json = Resource("Config/" + name + ".json");
        return () => WireCodec.Decode<T>(json) ?? throw new InvalidDataException($"The built-in set {name} does not read.");
    }

    /// <summary>The least XP of a level in the client's level table (level 1 and below: 0).</summary>
    public static int XpForLevel(int level) =>
        new Ludo.Client.Account.BuiltinTables(name => Resource(name + ".json")).GetMinXpForLevel(level);

    internal static string Resource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The router has no resource \"{name}\".");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Eight segments, gold and gems in turn, as a bet of one wins them.</summary>
    static SpinConfig SpinWheel() => new()
    {
        version = 1,
        elements =
        [
            new SpinElement { type = 1, value = 100 }, new SpinElement { type = 2, value = 2 },
            new SpinElement { type = 1, value = 250 }, new SpinElement { type = 2, value = 5 },
            new SpinElement { type = 1, value = 500 }, new SpinElement { type = 2, value = 10 },
            new SpinElement { type = 1, value = 1000 }, new SpinElement { type = 2, value = 25 },
        ],
    };

    /// <summary>The gold of ranks 1, 2 and 3 in each of the six leagues.</summary>
    static LeagueConfig LeaguePrizes() => new()
    {
        version = 1,
        bronze = [1000, 500, 250],
        silver = [2000, 1000, 500],
        gold = [5000, 2500, 1000],
        diamond = [10000, 5000, 2500],
        champion = [25000, 10000, 5000],
        titan = [50000, 25000, 10000],
    };
}
