/*
 * Keeps typed settings in memory and mirrors them to a JSON file, with a static front that picks
 * the store for the current data folder. The first access under the lock loads the file; after
 * that, reads are answered from the dictionary alone. A setter turns its value into
 * culture-independent text and hands it to one shared routine, which skips unchanged values and
 * otherwise saves the whole dictionary again. Loading has to come before any change or save,
 * because a save writes only what is in memory and would drop entries not yet read.
 */
using System.Globalization;
using System.Text.Json;

namespace Ludo.Platform.Device;

/// <summary>
/// A small key-value store in one JSON file (integers, floats and strings), saved at once on every
/// change. A save writes a temporary file beside the real one and then renames it over it, so an
/// interrupted save leaves the old contents whole. A damaged file is set aside (renamed), not lost,
/// and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    enum Kind { Int, Float, String }

    /// <summary>
    /// One entry per key whatever its kind, so setting a float under a key that held an int
    /// replaces the int. Numbers are held as invariant text, ready to be written as JSON.
    /// </summary>
    readonly Dictionary<string, (Kind Kind, string Value)> _values = new(StringComparer.Ordinal);
    readonly Lock _gate = new();
    bool _loaded;

    public PreferenceStore(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("A file path is needed.", nameof(path));
        // Made absolute once, so a later change of the working directory doesn't move the file.
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Save every change at once (otherwise only on <see cref="Save"/>).</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>For tests: runs after the temporary file is written and before it replaces the real one.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    /// <summary>
    /// Callers hold _gate.
    /// </summary>
    void EnsureLoaded()
    {
        if (_loaded) return;
        // Set before reading, so a missing or damaged file counts as loaded and isn't tried again
        // on each access; only Reload clears it.
        _loaded = true;
        if (!File.Exists(Path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path));
            // If a key stands in several sections, the last one read wins: strings over floats
            // over ints.
            foreach (var (section, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
            {
                if (!doc.RootElement.TryGetProperty(section, out var map) || map.ValueKind != JsonValueKind.Object) continue;
                foreach (var p in map.EnumerateObject())
                {
                    // A number that doesn't fit its section is skipped alone: 2.5 under "ints"
                    // gives null. A non-number there makes TryGetInt32 throw
                    // InvalidOperationException, as does a root that isn't an object at
                    // TryGetProperty, and then the whole file is treated as damaged.
                    var text = kind switch
                    {
                        Kind.Int when p.Value.TryGetInt32(out var i) => i.ToString(CultureInfo.InvariantCulture),
                        Kind.Float when p.Value.ValueKind == JsonValueKind.Number => p.Value.GetDouble().ToString("R", CultureInfo.InvariantCulture),
                        Kind.String when p.Value.ValueKind == JsonValueKind.String => p.Value.GetString(),
                        _ => null,
                    };
                    if (text != null) _values[p.Name] = (kind, text);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            var aside = Path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Debug.LogWarning($"Preferences \"{Path}\" couldn't be read ({e.Message}); kept as \"{aside}\", starting empty.");
            try { File.Move(Path, aside, overwrite: true); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            // Drops entries read before the failure, so the store is never half loaded.
            _values.Clear();
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _values.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            EnsureLoaded();
            // The kind must match, without conversion: after SetFloat("x", 2), GetInt("x", 7)
            // returns 7.
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int && int.TryParse(v.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float && float.TryParse(v.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            EnsureLoaded();
            return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Value : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, Kind.Int, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity, so these are stored as 0.
        if (!float.IsFinite(value)) value = 0;
        Set(key, Kind.Float, value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Null is stored as an empty string, so the key exists afterwards and GetString returns ""
    /// rather than the caller's default.
    /// </summary>
    public void SetString(string key, string value) => Set(key, Kind.String, value ?? "");

    void Set(string key, Kind kind, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            EnsureLoaded();
            // Compares kind and text, so setting the same value again costs no disk write, while
            // int 1 over float 1 still counts as a change.
            if (_values.TryGetValue(key, out var old) && old == (kind, value)) return;
            _values[key] = (kind, value);
            if (AutoSave) SaveLocked();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            EnsureLoaded();
            // Removing an absent key writes nothing.
            if (_values.Remove(key) && AutoSave) SaveLocked();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            EnsureLoaded();
            _values.Clear();
            // Saves even when AutoSave is off, unlike the other changes.
            SaveLocked();
        }
    }

    /// <summary>Writes the file now. False (logged) when it couldn't be written; the old file is then untouched.</summary>
    public bool Save()
    {
        lock (_gate)
        {
            EnsureLoaded();
            return SaveLocked();
        }
    }

    /// <summary>
    /// Callers hold _gate and have called EnsureLoaded. On failure the values stay in memory, so a
    /// later save can still write them.
    /// </summary>
    bool SaveLocked()
    {
        // In the same folder as the real file, so the final move is a rename within one volume,
        // not a copy.
        var temp = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The block closes the writer and then the stream before the move below; the file is
            // opened unshared, and an open handle could block the rename.
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (section, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
                {
                    writer.WriteStartObject(section);
                    // Sorted by ordinal key, so equal contents give the same file whatever order
                    // the keys were set in.
                    foreach (var (k, v) in _values.Where(p => p.Value.Kind == kind).OrderBy(p => p.Key, StringComparer.Ordinal))
                    {
                        if (kind == Kind.String) writer.WriteString(k, v.Value);
                        else writer.WritePropertyName(k);
                        // The stored text is already a JSON number, such as 0.1 for the float 0.1;
                        // writing it raw avoids the extra digits a widening to double would bring.
                        if (kind != Kind.String) writer.WriteRawValue(v.Value);
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
                writer.Flush();
                // Forces the data to disk before the rename, so the new name can't come to point
                // at contents that were never written.
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temp);
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Preferences \"{Path}\" couldn't be saved: {e.Message}");
            // Tries to remove the partial file; failing at that is ignored, as the next save
            // recreates it anyway.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Forgets what is in memory; the next read loads the file again.</summary>
    public void Reload()
    {
        lock (_gate)
        {
            // Changes not yet saved, possible with AutoSave off, are lost here.
            _values.Clear();
            _loaded = false;
        }
    }
}

/// <summary>The engine's own preference store ("cb::GAME" mute flags and the like), in the data folder's "engine-prefs.json".</summary>
public static class PlayerPrefs
{
    public const string FileName = "engine-prefs.json";

    static PreferenceStore? s_store;
    /// <summary>
    /// Guards only the choice of store; each store has its own lock for its values.
    /// </summary>
    static readonly Lock Gate = new();

    public static PreferenceStore Store
    {
        get
        {
            lock (Gate)
            {
                var path = System.IO.Path.Combine(AppPaths.PersistentDataPath, FileName);
                // The path is worked out at each access, so when the data folder changes, say to a
                // test engine's temporary one, a new store replaces the old. Both sides are full
                // paths, so a relative spelling doesn't cause a needless reload.
                if (s_store == null || s_store.Path != System.IO.Path.GetFullPath(path)) s_store = new PreferenceStore(path);
                return s_store;
            }
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0) => Store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// The result is dropped, so a failed save shows only in the log.
    /// </summary>
    public static void Save() => Store.Save();
}
