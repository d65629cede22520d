using System.Text;

namespace Ludo.Client.Core;

/// <summary>
/// The client's settings store: typed values under text keys, loaded on first use, kept in memory
/// and written to the encrypted settings file in the persistent data folder by <see cref="Flush"/>.
/// Callers flush right after their changes; nothing flushes on its own. The store is the running
/// game's service (<see cref="AppPlayerPrefsStore"/>); without a running engine one store of the
/// process serves.
/// </summary>
public static class AppPlayerPrefs
{
    /// <summary>Environment variable that holds the fixed 4-character piece of the cipher key.</summary>
    public const string KeyPieceVariable = "LUDO_PREFS_KEY";

    /// <summary>The key piece used when <see cref="KeyPieceVariable"/> is not set to 4 ASCII characters.</summary>
    public const string DefaultKeyPiece = "Lq7v";

    static readonly Lazy<AppPlayerPrefsStore> detached = new(() => Open(PersistentData.Folder));

    /// <summary>The folder of the settings file: the platform's persistent data folder unless configured.</summary>
    public static string Folder => Store.Folder;

    /// <summary>The store behind the class-level operations, loaded on first use.</summary>
    public static AppPlayerPrefsStore Store => ClientRoot.Get<AppPlayerPrefsStore>() ?? detached.Value;

    /// <summary>A store of the settings file in <paramref name="folder"/>, with this device's key.</summary>
    public static AppPlayerPrefsStore Open(string folder) => new(folder, BuildCipherKey());

    /// <summary>
    /// Makes the running game use <paramref name="settingsFolder"/> from now on, loading the store from
    /// it afresh on first use; changes not flushed before are dropped.
    /// </summary>
    public static void Configure(string settingsFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(settingsFolder);
        var services = ClientRoot.Current ?? throw new InvalidOperationException("No engine is running: the settings folder belongs to a running game.");
        services.Register(_ => Open(settingsFolder));
    }

    /// <summary>The fixed key piece followed by the device-id prefix: 8 ASCII bytes.</summary>
    public static byte[] BuildCipherKey() => BuildCipherKey(KeyPiece(), Device.GetDeviceIdPrefix());

    internal static byte[] BuildCipherKey(string keyPiece, string devicePrefix) =>
        Encoding.ASCII.GetBytes(keyPiece + devicePrefix);

    static string KeyPiece()
    {
        string? configured = Environment.GetEnvironmentVariable(KeyPieceVariable);
        return configured is { Length: 4 } && IsPrintableAscii(configured) ? configured : DefaultKeyPiece;
    }

    internal static bool IsPrintableAscii(string text)
    {
        foreach (char c in text)
            if (c < 0x20 || c > 0x7E)
                return false;
        return true;
    }

    public static void SetString(string key, string? value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetLong(string key, long value) => Store.SetLong(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static string GetString(string key) => Store.GetString(key);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static long GetLong(string key) => Store.GetLong(key);
    public static long GetLong(string key, long defaultValue) => Store.GetLong(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static bool GetBool(string key) => Store.GetBool(key);
    public static bool GetBool(string key, bool defaultValue) => Store.GetBool(key, defaultValue);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Flush() => Store.Flush();
    public static void EnableEncryption(bool enabled) => Store.EnableEncryption(enabled);
    public static bool WasReadPlayerPrefsFileEncrypted() => Store.WasReadPlayerPrefsFileEncrypted();
}
