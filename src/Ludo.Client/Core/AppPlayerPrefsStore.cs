using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// One settings store: a typed key-value map kept in memory and written to one settings file in
/// <see cref="Folder"/> when a caller flushes it. <see cref="AppPlayerPrefs"/> is the process-wide
/// store that the client uses; separate instances serve tools and tests.
/// </summary>
/// <remarks>
/// The file is always written sealed by an authenticated cipher (<see cref="SettingsCipher"/>) under a
/// key made from the fixed key piece and this install's random secret (<see cref="SettingsSecret"/>),
/// with a fresh nonce for every write; each write also goes to a copy (".last"). Files of earlier
/// versions (DES under the install's key, or under the fixed piece and the device-id prefix from
/// before the secret) are read once and written again sealed. A write goes to a temporary file that
/// then replaces the old one, so an interrupted write leaves the previous file intact. A damaged file
/// is renamed aside (".bad-" and a UTC time stamp) and its copy read in its place; when neither
/// reads, the store starts empty, and no later flush overwrites what they held. A damaged secret is
/// replaced the same way by its copy.
/// </remarks>
public sealed class AppPlayerPrefsStore
{
    public const string PARAMETERS_SEPERATOR = ";";
    public const string KEY_VALUE_SEPERATOR = ":";
    public const string PlainFileName = "AppPlayerPrefs.txt";
    public const string SecureFileName = "AdvancedAppPlayerPrefs.txt";

    const string EntrySeparator = " " + PARAMETERS_SEPERATOR + " ";
    const string PartSeparator = " " + KEY_VALUE_SEPERATOR + " ";
    const string TypeString = "System.String";
    const string TypeInt = "System.Int32";
    const string TypeLong = "System.Int64";
    const string TypeFloat = "System.Single";
    const string TypeBool = "System.Boolean";

    static readonly string[] seperators = [PARAMETERS_SEPERATOR, KEY_VALUE_SEPERATOR];
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly object gate = new();
    readonly Dictionary<string, object?> playerPrefsHashtable = new(StringComparer.Ordinal);
    // The DES key of the other private files (and of settings files of earlier versions), the sealing
    // key (null until there is a secret), and the DES key of files from before the install secret.
    byte[] bytes;
    byte[]? sealKey;
    byte[]? secretInUse;
    readonly byte[] legacyBytes;
    // No install secret yet: the first write makes it.
    bool secretToMake;
    readonly string fileName;
    readonly string secureFileName;
    readonly string secureCopyName;
    bool hashTableChanged;
    bool wasEncrypted;
    // Set when the encrypted file could neither be read nor moved aside: flushing would overwrite it.
    bool writeBlocked;

    /// <summary>Test hook: runs after the temporary file is written and before it replaces the target.</summary>
    internal Action<string>? AfterTempWritten;

    /// <summary>Loads the store from <paramref name="folder"/>, making the install secret there on first use.</summary>
    /// <param name="folder">The folder that holds the settings files.</param>
    /// <param name="cipherKey">
    /// 8 bytes, the fixed key piece and the device-id prefix: the DES key and CBC initialisation
    /// vector of files written before the install secret. Its first 4 bytes, the fixed piece, go
    /// into the key used now.
    /// </param>
    public AppPlayerPrefsStore(string folder, byte[] cipherKey)
    {
        if (cipherKey.Length != 8)
            throw new ArgumentException("The settings cipher key has 8 bytes.", nameof(cipherKey));
        Folder = folder;
        legacyBytes = (byte[])cipherKey.Clone();
        byte[]? secret = SettingsSecret.Read(folder, out secretToMake, out string? problem);
        if (problem is not null)
            Ludo.Client.Core.Debug.LogWarning("Settings stay under the old key: " + problem + ".");
        bytes = legacyBytes;
        if (secret is not null)
            UseSecret(secret);
        fileName = Path.Combine(folder, PlainFileName);
        secureFileName = Path.Combine(folder, SecureFileName);
        secureCopyName = secureFileName + CopySuffix;
        Load();
    }

    /// <summary>The suffix of the copy every write makes beside the settings file.</summary>
    public const string CopySuffix = ".last";

    byte[] KeyFrom(byte[] secret) => SettingsSecret.CipherKey(secret, legacyBytes.AsSpan(0, 4));

    void UseSecret(byte[] secret)
    {
        secretInUse = secret;
        bytes = KeyFrom(secret);
        sealKey = SettingsSecret.SealKey(secret, legacyBytes.AsSpan(0, 4));
    }

    public string Folder { get; }

    /// <summary>Path of a file set aside at load because it could not be read, or null.</summary>
    public string? SetAsidePath { get; private set; }

    internal bool HashTableChanged { get { lock (gate) return hashTableChanged; } }

    // ----- setters -----

    public void SetString(string key, string? value)
    {
        value ??= "";
        lock (gate)
        {
            if (playerPrefsHashtable.TryGetValue(key, out var current) && TextForm(current) == value)
                return;
            Put(key, value);
        }
    }

    public void SetInt(string key, int value) => SetTyped(key, value, static (current, v) => current is int i && i == v);

    public void SetLong(string key, long value) =>
        SetTyped(key, value, static (current, v) => current switch { long l => l == v, int i => i == v, _ => false });

    public void SetFloat(string key, float value) =>
        SetTyped(key, value, static (current, v) => current switch
        {
            float f => f.Equals(v),
            int i => ((float)i).Equals(v),
            long l => ((float)l).Equals(v),
            _ => false,
        });

    public void SetBool(string key, bool value) => SetTyped(key, value, static (current, v) => current is bool b && b == v);

    // The current value is compared as the setter's own getter reads it: a key that already reads
    // as the new value is left alone, type included.
    void SetTyped<T>(string key, T value, Func<object?, T, bool> readsAs) where T : struct
    {
        lock (gate)
        {
            if (playerPrefsHashtable.TryGetValue(key, out var current) && readsAs(current, value))
                return;
            Put(key, value);
        }
    }

    void Put(string key, object value)
    {
        playerPrefsHashtable[key] = value;
        hashTableChanged = true;
    }

    // ----- getters -----

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        lock (gate)
            return playerPrefsHashtable.TryGetValue(key, out var v) && v is not null ? TextForm(v) : defaultValue;
    }

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        lock (gate)
            return playerPrefsHashtable.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public long GetLong(string key) => GetLong(key, 0);

    public long GetLong(string key, long defaultValue)
    {
        lock (gate)
        {
            if (!playerPrefsHashtable.TryGetValue(key, out var v))
                return defaultValue;
            return v switch { long l => l, int i => i, _ => defaultValue };
        }
    }

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue)
    {
        lock (gate)
        {
            if (!playerPrefsHashtable.TryGetValue(key, out var v))
                return defaultValue;
            return v switch { float f => f, int i => i, long l => l, _ => defaultValue };
        }
    }

    public bool GetBool(string key) => GetBool(key, false);

    public bool GetBool(string key, bool defaultValue)
    {
        lock (gate)
            return playerPrefsHashtable.TryGetValue(key, out var v) && v is bool b ? b : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (gate)
            return playerPrefsHashtable.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            playerPrefsHashtable.Remove(key);
            hashTableChanged = true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            playerPrefsHashtable.Clear();
            hashTableChanged = true;
        }
    }

    /// <summary>
    /// The store is always written encrypted: the settings hold the social access token and the
    /// account id. Asking to turn encryption off changes nothing.
    /// </summary>
    public void EnableEncryption(bool enabled)
    {
        if (!enabled)
            Debug.LogWarning("The settings store stays encrypted.");
    }

    public bool WasReadPlayerPrefsFileEncrypted() => wasEncrypted;

    /// <summary>
    /// The key this store encrypts with, for the other private files kept beside it (the cached
    /// configuration copies). Makes the install secret when there is none yet.
    /// </summary>
    public byte[] FileCipherKey()
    {
        lock (gate)
        {
            try
            {
                EnsureSecret();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                Ludo.Client.Core.Debug.LogWarning("The install secret could not be made: " + e.Message);
            }
            return (byte[])bytes.Clone();
        }
    }

    void EnsureSecret()
    {
        if (!secretToMake)
            return;
        UseSecret(SettingsSecret.Make(Folder));
        secretToMake = false;
    }

    /// <summary>Writes the settings file when anything changed since the last successful write.</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (!hashTableChanged || writeBlocked)
                return;
            string serializedOutput = Serialize(playerPrefsHashtable);
            try
            {
                EnsureSecret();
                if (sealKey is null)
                    throw new CryptographicException("no install secret to seal the settings with");
                string text = SettingsCipher.Seal(serializedOutput, sealKey);
                WriteReplacing(secureFileName, text);
                WriteReplacing(secureCopyName, text);
                hashTableChanged = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
            {
                // The flag stays set: the next flush tries again.
                Ludo.Client.Core.Debug.LogWarning("Settings not saved, will retry: " + e.Message);
            }
        }
    }

    void WriteReplacing(string target, string text) => PrivateFile.WriteReplacing(target, text, AfterTempWritten);

    // ----- load -----

    void Load()
    {
        string serializedInput = "";
        bool writeAgain = false;
        if (File.Exists(secureFileName) || File.Exists(secureCopyName))
        {
            wasEncrypted = true;
            if (TryReadSecureFile(secureFileName, out serializedInput, out writeAgain))
            {
            }
            else if (TryReadSecureFile(secureCopyName, out serializedInput, out _))
            {
                // The file is damaged but its copy reads: the file is set aside and written again.
                if (File.Exists(secureFileName))
                    SetAside(secureFileName, "its last good copy is read instead");
                writeAgain = !writeBlocked;
            }
            else
            {
                serializedInput = "";
                if (File.Exists(secureFileName))
                    SetAside(secureFileName, "the settings start empty");
                if (File.Exists(secureCopyName))
                    SetAside(secureCopyName, "the settings start empty");
            }
        }
        else if (File.Exists(fileName))
        {
            try
            {
                serializedInput = File.ReadAllText(fileName, Utf8);
                WarnIfEmpty(fileName, serializedInput);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                // The plain file is never written by this store, so it needs no protection.
                Ludo.Client.Core.Debug.LogWarning("The plain settings file could not be read: " + e.Message);
                serializedInput = "";
            }
        }

        if (serializedInput.Length > 0)
        {
            if (serializedInput[^1] == '\n')
            {
                serializedInput = serializedInput[..^1];
                if (serializedInput.Length > 0 && serializedInput[^1] == '\r')
                    serializedInput = serializedInput[..^1];
            }
            Deserialize(serializedInput, playerPrefsHashtable);
        }
        if (writeAgain)
        {
            // Read from an earlier version's file or from the copy: written again at once, sealed.
            hashTableChanged = true;
            Flush();
        }
    }

    /// <summary>
    /// Reads one settings file: sealed under the secret or its copy (a copy that opens it replaces a
    /// damaged secret), or of an earlier version under DES (<paramref name="writeAgain"/> is then set).
    /// False when it is missing or does not read under any of them.
    /// </summary>
    bool TryReadSecureFile(string path, out string text, out bool writeAgain)
    {
        text = "";
        writeAgain = false;
        if (!File.Exists(path))
            return false;
        string content;
        try { content = File.ReadAllText(path, Utf8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Ludo.Client.Core.Debug.LogWarning("The settings file could not be read: " + e.Message);
            return false;
        }
        if (WarnIfEmpty(path, content))
            return true;
        var secrets = Secrets();
        if (SettingsCipher.IsSealed(content))
        {
            foreach (var secret in secrets)
            {
                if (SettingsCipher.TryOpen(content, SettingsSecret.SealKey(secret, legacyBytes.AsSpan(0, 4)), out text) && IsSettingsText(text))
                {
                    Adopt(secret, secrets);
                    return true;
                }
            }
            text = "";
            return false;
        }
        if (!DesCipher.IsAvailable)
        {
            Ludo.Client.Core.Debug.LogError("DES is not available (OpenSSL legacy provider missing?): the settings file of an earlier version is left untouched and settings will not be saved.");
            // Not the file's fault: keep it where it is and write nothing over it.
            writeBlocked = true;
            return true;
        }
        foreach (var secret in secrets)
        {
            if (TryDecrypt(content, KeyFrom(secret), out text) && IsSettingsText(text))
            {
                Adopt(secret, secrets);
                writeAgain = true;
                return true;
            }
        }
        if (TryDecrypt(content, legacyBytes, out text) && IsSettingsText(text))
        {
            writeAgain = true;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>The install's secret in use first, then its copy when that differs.</summary>
    List<byte[]> Secrets()
    {
        var list = new List<byte[]>(2);
        if (secretInUse is { } secret)
            list.Add(secret);
        if (SettingsSecret.ReadBackup(Folder) is { } copy && !list.Exists(s => s.AsSpan().SequenceEqual(copy)))
            list.Add(copy);
        return list;
    }

    /// <summary>The secret that opened the settings becomes the one in use; a damaged secret file is replaced by it.</summary>
    void Adopt(byte[] secret, List<byte[]> secrets)
    {
        UseSecret(secret);
        secretToMake = false;
        if (!ReferenceEquals(secret, secrets[0]) || SettingsSecret.ReadBackup(Folder) is null)
            SettingsSecret.Restore(Folder, secret);
    }

    // The store writes an empty file for an empty map; more often an empty file is one cut short.
    static bool WarnIfEmpty(string path, string content)
    {
        if (content.Length > 0)
            return false;
        Ludo.Client.Core.Debug.LogWarning("The settings file " + path + " is empty; the settings start empty.");
        return true;
    }

    /// <summary>
    /// Whether decrypted text is settings text as this store writes it: every entry has a key, a
    /// value and a known type name. A wrong key that happens to give valid padding gives no such text.
    /// </summary>
    internal static bool IsSettingsText(string text)
    {
        foreach (string entry in text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split(PartSeparator);
            if (parts.Length != 3 || parts[2] is not (TypeString or TypeInt or TypeLong or TypeFloat or TypeBool))
                return false;
        }
        return true;
    }

    void SetAside(string path, string then)
    {
        if (SettingsSecret.MoveAside(path) is { } aside)
        {
            SetAsidePath ??= aside;
            Ludo.Client.Core.Debug.LogWarning("The settings file could not be read; it is kept as " + aside + " and " + then + ".");
        }
        else
        {
            Ludo.Client.Core.Debug.LogWarning("The settings file could not be read nor moved aside; settings will not be saved.");
            writeBlocked = true;
        }
    }

    // ----- text format -----

    internal static string Serialize(IReadOnlyDictionary<string, object?> map)
    {
        var output = new StringBuilder();
        foreach (var (key, value) in map)
        {
            if (value is null)
                continue;
            if (output.Length > 0)
                output.Append(EntrySeparator);
            output.Append(EscapeNonSeperators(key, seperators));
            output.Append(PartSeparator);
            output.Append(EscapeNonSeperators(TextForm(value), seperators));
            output.Append(PartSeparator);
            output.Append(TypeName(value));
        }
        return output.ToString();
    }

    /// <summary>
    /// Reads settings text into <paramref name="map"/>. Entries that this store would never write
    /// (too few parts, an unknown type, a number that does not parse) are skipped; a key that
    /// occurs twice keeps its last value.
    /// </summary>
    internal static void Deserialize(string text, IDictionary<string, object?> map)
    {
        foreach (string entry in text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split(PartSeparator);
            if (parts.Length != 3)
                continue;
            object? value = GetTypeValue(parts[2], DeEscapeNonSeperators(parts[1], seperators));
            if (value is null)
                continue;
            map[DeEscapeNonSeperators(parts[0], seperators)] = value;
        }
    }

    internal static object? GetTypeValue(string typeName, string valueText)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (typeName)
        {
            case TypeString:
                return valueText;
            case TypeInt:
                return int.TryParse(valueText, NumberStyles.AllowLeadingSign, inv, out int i) ? i : null;
            case TypeLong:
                return long.TryParse(valueText, NumberStyles.AllowLeadingSign, inv, out long l) ? l : null;
            case TypeFloat:
                return float.TryParse(valueText, NumberStyles.Float, inv, out float f) ? f : null;
            case TypeBool:
                return bool.TryParse(valueText, out bool b) ? b : null;
            default:
                return null;
        }
    }

    /// <summary>Backslashes are doubled first, then each separator gets a backslash before it.</summary>
    internal static string EscapeNonSeperators(string text, IReadOnlyList<string> separatorList)
    {
        string result = text.Replace("\\", "\\\\", StringComparison.Ordinal);
        foreach (string s in separatorList)
            result = result.Replace(s, "\\" + s, StringComparison.Ordinal);
        return result;
    }

    /// <summary>
    /// Reverses <see cref="EscapeNonSeperators"/> in one pass from left to right: a backslash
    /// followed by a separator or a backslash stands for that character.
    /// </summary>
    internal static string DeEscapeNonSeperators(string text, IReadOnlyList<string> separatorList)
    {
        if (!text.Contains('\\'))
            return text;
        var result = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                char next = text[i + 1];
                if (next == '\\' || IsSeparator(next, separatorList))
                {
                    result.Append(next);
                    i++;
                    continue;
                }
            }
            result.Append(c);
        }
        return result.ToString();
    }

    static bool IsSeparator(char c, IReadOnlyList<string> separatorList)
    {
        foreach (string s in separatorList)
            if (s.Length == 1 && s[0] == c)
                return true;
        return false;
    }

    static string TextForm(object? value) => value switch
    {
        null => "",
        string s => s,
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    static string TypeName(object value) => value switch
    {
        int => TypeInt,
        long => TypeLong,
        float => TypeFloat,
        bool => TypeBool,
        _ => TypeString,
    };

    // ----- the cipher of earlier versions -----

    internal static string Encrypt(string? text, byte[] key) => DesCipher.Encrypt(text, key);

    internal static string Decrypt(string? text, byte[] key) => DesCipher.Decrypt(text, key);

    internal static bool TryDecrypt(string? text, byte[] key, out string plain) => DesCipher.TryDecrypt(text, key, out plain);
}
