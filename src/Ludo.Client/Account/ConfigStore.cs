using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Account;

/// <summary>
/// The server configuration sets held for the run: in memory, else the encrypted device copy under
/// the configuration download folder, else the built-in copy. A received set replaces the held one at
/// once; its device copy is written (in the background for most sets) and its version is stored in
/// the settings only once that copy is in place. A device copy that is missing or does not read
/// drops the stored version, so the next login asks for the set again. Main thread only, but for
/// the background writes.
/// </summary>
public sealed class ConfigStore
{
    /// <summary>Where the set held in memory came from.</summary>
    public enum Source
    {
        None,

        /// <summary>A reply of the user service in this run.</summary>
        Server,
        Device,
        Builtin,
    }

    sealed class Held
    {
        public object? record;
        public Source source;
    }

    readonly Func<string, string?> loadText;
    readonly Func<AppPlayerPrefsStore> settings;
    readonly Func<string> folder;
    readonly byte[] bytes;
    readonly ConfigFileWriter writer;
    readonly Dictionary<ConfigType, Held> held = [];

    /// <param name="loadText">The application's text resources.</param>
    /// <param name="settings">The settings store that keeps the versions.</param>
    /// <param name="folder">The folder of the device copies.</param>
    /// <param name="bytes">8 bytes: the cipher's key and initialisation vector.</param>
    public ConfigStore(Func<string, string?> loadText, Func<AppPlayerPrefsStore> settings, Func<string> folder, byte[] bytes)
    {
        if (bytes.Length != 8)
            throw new ArgumentException("The configuration cipher key has 8 bytes.", nameof(bytes));
        this.loadText = loadText;
        this.settings = settings;
        this.folder = folder;
        this.bytes = (byte[])bytes.Clone();
        writer = new ConfigFileWriter(bytes);
    }

    /// <summary>The device copy's path of a set.</summary>
    public string PathOf(ConfigSet set) => Path.Combine(folder(), set.FileName);

    /// <summary>Where the set held in memory came from; <see cref="Source.None"/> when none is held.</summary>
    public Source SourceOf(ConfigSet set) => held.TryGetValue(set.Type, out var h) && h.record is not null ? h.source : Source.None;

    /// <summary>Completes when every device copy queued so far has been written (or has failed).</summary>
    public Task WhenWritten() => writer.WhenIdle();

    /// <summary>The device copies' cipher text of a plain text.</summary>
    public string Encrypt(string? text) => DesCipher.Encrypt(text, bytes);

    /// <summary>The plain text of a device copy's cipher text; the empty text when it does not decrypt.</summary>
    public string Decrypt(string? text) => DesCipher.Decrypt(text, bytes);

    // ----- read -----

    /// <summary>The set held, else its device copy, else its built-in copy; null only for a set with none of them.</summary>
    public T? Get<T>(ConfigSet<T> set) where T : class => (T?)Get((ConfigSet)set);

    object? Get(ConfigSet set)
    {
        if (held.TryGetValue(set.Type, out var h) && h.record is not null) return h.record;
        if (ReadDeviceCopy(set) is { } copy) return Keep(set, copy, Source.Device);
        var builtin = ReadBuiltin(set) ?? set.Empty();
        return builtin is null ? null : Keep(set, builtin, Source.Builtin);
    }

    object Keep(ConfigSet set, object record, Source source)
    {
        held[set.Type] = new Held { record = record, source = source };
        return record;
    }

    /// <summary>
    /// The device copy decrypted and decoded, or null. A copy that is missing or does not read takes
    /// the stored version with it: the held version then names no copy on this device.
    /// </summary>
    object? ReadDeviceCopy(ConfigSet set)
    {
        string path = PathOf(set);
        if (!File.Exists(path))
        {
            DropVersion(set);
            return null;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Configuration copy \"{path}\" unreadable: {e.Message}");
            DropVersion(set);
            return null;
        }
        object? record = null;
        string? error = "it does not decrypt";
        if (DesCipher.TryDecrypt(text, bytes, out string plain) && plain.Length > 0)
            record = set.Decode(plain, out error);
        if (record is null)
        {
            Debug.LogWarning($"Configuration copy \"{path}\" unreadable ({error}); the set will be asked for again.");
            DropVersion(set);
        }
        return record;
    }

    object? ReadBuiltin(ConfigSet set)
    {
        if (set.BuiltinResource is not { } name) return null;
        string? text = loadText(name);
        if (string.IsNullOrWhiteSpace(text))
        {
            Debug.LogWarning($"Resource \"{name}\" is missing or empty.");
            return null;
        }
        var record = set.Decode(text, out var error);
        if (record is null) Debug.LogWarning($"Resource \"{name}\" couldn't be read: {error}");
        return record;
    }

    void DropVersion(ConfigSet set)
    {
        var store = settings();
        if (!store.HasKey(set.VersionKey)) return;
        store.DeleteKey(set.VersionKey);
        store.Flush();
    }

    void StoreVersion(ConfigSet set, int version)
    {
        var store = settings();
        store.SetInt(set.VersionKey, version);
        store.Flush();
    }

    // ----- update -----

    /// <summary>
    /// Holds a received set at once and writes its device copy; the version is stored once the copy is
    /// in place. No set (a reply without payload) only forgets the held one: the stored version and
    /// the device copy stay. Returns whether a copy was written at once (sets written in the background
    /// give false).
    /// </summary>
    public bool Update<T>(ConfigSet<T> set, T? record) where T : class
    {
        if (record is null)
        {
            held.Remove(set.Type);
            return false;
        }
        Keep(set, record, Source.Server);
        int version = set.VersionOf(record);
        var info = new ConfigFileInfo(PathOf(set), set.Encode(record));
        if (!set.WrittenAtOnce)
        {
            writer.Queue(info, () => StoreVersion(set, version));
            return false;
        }
        if (!writer.WriteNow(info)) return false;
        StoreVersion(set, version);
        return true;
    }

    // ----- requests at login -----

    /// <summary>
    /// The configuration requests for one login, from the login's version map in the order it
    /// arrived: every set whose stored version differs from the server's, or whose copy on this device
    /// is gone or does not read, and every type the table does not know. A type listed twice is asked
    /// for once. <see cref="ConfigRequestPlan.TournamentCurrent"/> tells that the tournament set held
    /// is the server's.
    /// </summary>
    public ConfigRequestPlan PlanRequests(IEnumerable<KeyValuePair<int, int>>? versions, int os)
    {
        var requests = new List<GetConfigMessage>();
        bool tournamentCurrent = false;
        var seen = new HashSet<int>();
        foreach (var (type, version) in versions ?? [])
        {
            if (!seen.Add(type)) continue;
            if (ConfigSets.Of(type) is { } set && IsCurrent(set, version))
            {
                tournamentCurrent |= set.Type == ConfigType.Tournament;
                continue;
            }
            requests.Add(new GetConfigMessage
            {
                RouterHeader = Routes.User,
                PayloadURI = GetConfigMessage.Code,
                Payload = new GetConfig { type = type, os = os, clientVersion = DeviceManager.ClientVersion },
            });
        }
        return new ConfigRequestPlan(requests, tournamentCurrent);
    }

    bool IsCurrent(ConfigSet set, int version)
    {
        var store = settings();
        if (!store.HasKey(set.VersionKey) || store.GetInt(set.VersionKey) != version) return false;
        var source = SourceOf(set);
        if (source is Source.Server or Source.Device) return true;
        // The version stays only while the copy it names reads; a set held from the built-in copy
        // is replaced by the device copy when that reads.
        if (ReadDeviceCopy(set) is not { } copy) return false;
        Keep(set, copy, Source.Device);
        return true;
    }
}

/// <summary>The configuration requests of one login.</summary>
/// <param name="Requests">The "GC" messages to send, in order.</param>
/// <param name="TournamentCurrent">The tournament set held is the server's: the user state takes it now.</param>
public sealed record ConfigRequestPlan(IReadOnlyList<GetConfigMessage> Requests, bool TournamentCurrent);
