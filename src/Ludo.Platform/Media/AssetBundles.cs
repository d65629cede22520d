using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Ludo.Platform.Device;

namespace Ludo.Platform.Media;

/// <summary>One file a bundle holds: its path inside the bundle, its size and its SHA-256 digest (lower-case hex).</summary>
public sealed record BundleFile(string Path, long Size, string Sha256);

/// <summary>
/// The list of a bundle's files ("manifest.json"):
/// <c>{"files":[{"path":"Assets/Sprites/NewDices/dice3_face.png","size":1234,"sha256":"…"}]}</c>.
/// </summary>
public sealed class BundleManifest
{
    public const string FileName = "manifest.json";

    public BundleManifest(IReadOnlyList<BundleFile> files) => Files = files;

    public IReadOnlyList<BundleFile> Files { get; }

    /// <summary>Null (with the reason) when the text is not a manifest or names an unsafe path.</summary>
    public static BundleManifest? TryParse(string json, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("files", out var files) || files.ValueKind != JsonValueKind.Array)
            {
                problem = "no \"files\" list";
                return null;
            }
            var list = new List<BundleFile>();
            foreach (var f in files.EnumerateArray())
            {
                var path = f.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                var size = f.TryGetProperty("size", out var s) && s.TryGetInt64(out var sz) ? sz : -1;
                var sha = f.TryGetProperty("sha256", out var h) && h.ValueKind == JsonValueKind.String ? h.GetString() : null;
                if (!SafePath.IsSafeRelativePath(path, allowExtension: true) || path == FileName)
                {
                    problem = $"unsafe file path \"{path}\"";
                    return null;
                }
                if (size < 0 || sha is not { Length: 64 } || !sha.All(Uri.IsHexDigit))
                {
                    problem = $"bad size or digest for \"{path}\"";
                    return null;
                }
                list.Add(new BundleFile(path!, size, sha.ToLowerInvariant()));
            }
            return new BundleManifest(list);
        }
        catch (JsonException e)
        {
            problem = "not JSON: " + e.Message;
            return null;
        }
    }

    public string ToJson()
    {
        var text = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            json.WriteStartArray("files");
            foreach (var f in Files)
            {
                json.WriteStartObject();
                json.WriteString("path", f.Path);
                json.WriteNumber("size", f.Size);
                json.WriteString("sha256", f.Sha256);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(text.WrittenSpan);
    }

    /// <summary>A manifest of every file under a folder (for making bundles).</summary>
    public static BundleManifest Describe(string folder)
    {
        var root = Path.GetFullPath(folder);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (Full: f, Rel: Path.GetRelativePath(root, f).Replace(Path.DirectorySeparatorChar, '/')))
            .Where(f => f.Rel != FileName)
            .OrderBy(f => f.Rel, StringComparer.Ordinal)
            .Select(f => new BundleFile(f.Rel, new FileInfo(f.Full).Length, Digest(File.ReadAllBytes(f.Full))))
            .ToList();
        return new BundleManifest(files);
    }

    public static string Digest(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));
}

/// <summary>
/// A loaded bundle: a folder of assets addressed by their paths ("Assets/Sprites/ClubBadges/b1.png"),
/// or a painted bundle, whose listed pictures the <see cref="Painters"/> draw from their paths.
/// A path not found as given is looked up by its file name alone; a missing asset answers null.
/// </summary>
public sealed class AssetBundle
{
    readonly Dictionary<string, string> _byPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _byFileName = new(StringComparer.OrdinalIgnoreCase);
    // Pictures are kept while something holds them (a sprite until its texture is made): a bundle of
    // many pictures, once looked through, holds none of them for good.
    readonly WeakCache<PixelImage> _images = new();
    readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    readonly bool _painted;

    internal AssetBundle(string name, string folder, IEnumerable<string> paths, bool painted = false)
    {
        Name = name;
        Folder = folder;
        _painted = painted;
        foreach (var p in paths)
        {
            _byPath[p] = p;
            _byFileName.TryAdd(System.IO.Path.GetFileName(p), p);
            _byFileName.TryAdd(System.IO.Path.GetFileNameWithoutExtension(p), p);
        }
    }

    public string Name { get; }
    public string Folder { get; }
    public bool IsUnloaded { get; private set; }

    /// <summary>The loaded bundles this one is kept among, once it is.</summary>
    internal BundleLoads? loads;
    public IReadOnlyCollection<string> AssetNames => _byPath.Keys;

    string? Resolve(string path)
    {
        if (IsUnloaded || string.IsNullOrEmpty(path)) return null;
        if (_byPath.TryGetValue(path, out var p)) return p;
        return _byFileName.TryGetValue(System.IO.Path.GetFileName(path), out p) ? p : null;
    }

    /// <summary>
    /// A bundle of painted pictures: it holds exactly <paramref name="paths"/> (those safe as paths),
    /// each drawn from its path when loaded; any other path answers null.
    /// </summary>
    public static AssetBundle Painted(string name, IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return new AssetBundle(name, "", paths.Where(p => SafePath.IsSafeRelativePath(p, allowExtension: true)), painted: true);
    }

    /// <summary>Whether the pictures are painted rather than read from files.</summary>
    public bool IsPainted => _painted;

    public bool Contains(string path) => Resolve(path) != null;

    public byte[]? LoadBytes(string path)
    {
        if (_painted) return LoadImage(path) is { } picture ? Png.Encode(picture) : null;
        var rel = Resolve(path);
        if (rel == null || !SafePath.TryCombine(Folder, rel, out var full, allowExtension: true)) return null;
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bundle \"{Name}\": \"{rel}\" couldn't be read: {e.Message}");
            return null;
        }
    }

    public string? LoadText(string path) => LoadBytes(path) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>A PNG asset as a picture (cached while in use); null when missing or unreadable.</summary>
    public PixelImage? LoadImage(string path)
    {
        if (_images.TryGet(path, out var cached)) return cached;
        lock (_missing)
            if (_missing.Contains(path)) return null;
        PixelImage? image = null;
        if (_painted) image = Resolve(path) is { } held ? Painters.Paint(held) : null;
        else if (LoadBytes(path) is { } bytes)
        {
            image = Png.TryDecode(bytes, out var problem, $"{Name}:{path}");
            if (image == null) Debug.LogWarning($"Bundle \"{Name}\": \"{path}\" is not a readable picture ({problem}).");
        }
        if (image != null) _images.Set(path, image);
        else
            lock (_missing) _missing.Add(path);
        return image;
    }

    /// <summary>Forgets the loaded pictures; the bundle answers nothing afterwards.</summary>
    public void Unload()
    {
        IsUnloaded = true;
        _images.Clear();
        lock (_missing) _missing.Clear();
        loads?.Forget(this);
    }
}

/// <summary>Where bundles come from.</summary>
public sealed class BundleSettings
{
    /// <summary>Bundles shipped with the program: assets/bundles/NAME/….</summary>
    public string? LocalFolder { get; set; }

    /// <summary>Downloaded bundles: the cache folder's "bundles" (default under <see cref="AppPaths.CachePath"/>).</summary>
    public string? CacheFolder { get; set; }

    /// <summary>The server's base address; bundles are fetched from BASE/bundles/NAME/. Null: nothing is downloaded.</summary>
    public Uri? BaseAddress { get; set; }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The largest file accepted.</summary>
    public long MaxFileBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>For tests: the HTTP handler downloads go through.</summary>
    public HttpMessageHandler? Handler { get; set; }

    internal string Local => LocalFolder ?? Path.Combine(Assets.Root, "bundles");
    internal string Cache => CacheFolder ?? Path.Combine(AppPaths.CachePath, "bundles");

    /// <summary>The bundles loaded, and those being loaded, from where these settings say.</summary>
    internal BundleLoads Loads { get; } = new();
}

/// <summary>Loaded bundles by name, and the callers waiting for each one being loaded.</summary>
internal sealed class BundleLoads
{
    public readonly Lock Gate = new();
    public readonly Dictionary<string, AssetBundle> Loaded = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<Action<AssetBundle?>>> Pending = new(StringComparer.Ordinal);

    public void Forget(AssetBundle bundle)
    {
        lock (Gate)
        {
            if (Loaded.TryGetValue(bundle.Name, out var b) && b == bundle) Loaded.Remove(bundle.Name);
        }
    }
}

/// <summary>
/// Asset bundles by name: a shipped folder, a cached download, or (when a base address is set) a
/// download checked file by file against the bundle's manifest of sizes and SHA-256 digests. Names
/// are checked before they become paths. The callback runs on the main thread, in a later frame,
/// with the bundle or null. Each running engine has its own settings and loaded bundles.
/// </summary>
public static class AssetBundles
{
    static BundleSettings _processSettings = new();

    /// <summary>The running engine's settings (its <see cref="BundleSettings"/> service, made on first use); with no engine running, the process's.</summary>
    public static BundleSettings Settings
    {
        get => Engine.Current is { } engine ? engine.Services.GetOrAdd(static () => new BundleSettings()) : _processSettings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Engine.Current is { } engine) engine.Services.Register(value);
            else _processSettings = value;
        }
    }

    /// <summary>Hands the bundle (or null) to <paramref name="onComplete"/> on the main thread.</summary>
    public static void Get(string name, Action<AssetBundle?> onComplete, bool useCache = true)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var engine = Engine.Current;
        void Deliver(AssetBundle? b)
        {
            void Call()
            {
                try { onComplete(b); }
                catch (Exception e) { (Engine.Current ?? engine)?.Report(e); }
            }
            if (engine != null && !engine.IsShutDown) engine.MainThread.Enqueue(Call);
            else Call();
        }

        if (!SafePath.IsSafeName(name))
        {
            Debug.LogWarning($"Bundle name \"{name}\" refused.");
            Deliver(null);
            return;
        }
        var settings = Settings;
        var loads = settings.Loads;
        lock (loads.Gate)
        {
            if (loads.Loaded.TryGetValue(name, out var hit) && !hit.IsUnloaded)
            {
                Deliver(hit);
                return;
            }
            if (loads.Pending.TryGetValue(name, out var waiting))
            {
                waiting.Add(Deliver);
                return;
            }
            loads.Pending[name] = [Deliver];
        }
        _ = Task.Run(async () =>
        {
            AssetBundle? bundle = null;
            try { bundle = await Find(name, settings, useCache).ConfigureAwait(false); }
            catch (Exception e) { Debug.LogWarning($"Bundle \"{name}\" couldn't be loaded: {e.Message}"); }
            List<Action<AssetBundle?>> callbacks;
            lock (loads.Gate)
            {
                if (bundle != null)
                {
                    bundle.loads = loads;
                    loads.Loaded[name] = bundle;
                }
                callbacks = loads.Pending.Remove(name, out var list) ? list : [];
            }
            foreach (var c in callbacks) c(bundle);
        });
    }

    /// <summary>The catalog of the bundle server: "bundles/manifest.json" under the base address.</summary>
    public const string CatalogFileName = "manifest.json";

    /// <summary>
    /// Loads the list of bundles that can be had and hands it (or null when there is none) to
    /// <paramref name="onLoaded"/> on the main thread: the shipped bundle folders, and, with a base
    /// address while the network is reachable, the names the server's catalog
    /// (<c>{"bundles":["dice_faces",…]}</c>) lists. Without a base address, or offline, nothing is
    /// requested; a catalog that cannot be loaded counts as no list from the server.
    /// </summary>
    public static void LoadCatalog(Action<IReadOnlySet<string>?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        var engine = Engine.Current;
        var settings = Settings;
        void Deliver(IReadOnlySet<string>? names)
        {
            void Call()
            {
                try { onLoaded(names); }
                catch (Exception e) { (Engine.Current ?? engine)?.Report(e); }
            }
            if (engine != null && !engine.IsShutDown) engine.MainThread.Enqueue(Call);
            else Call();
        }
        var shipped = ShippedNames(settings);
        if (!IsHost(settings.BaseAddress) || AppInfo.internetReachability == NetworkReachability.NotReachable)
        {
            Deliver(shipped.Count > 0 ? shipped : null);
            return;
        }
        _ = Task.Run(async () =>
        {
            HashSet<string>? served = null;
            try { served = await DownloadCatalog(settings).ConfigureAwait(false); }
            catch (Exception e) { Debug.LogWarning($"The bundle catalog couldn't be loaded: {e.Message}"); }
            if (served == null) Deliver(shipped.Count > 0 ? shipped : null);
            else
            {
                served.UnionWith(shipped);
                Deliver(served);
            }
        });
    }

    /// <summary>
    /// Whether the address names a bundle host to ask. Names under the reserved ".example" and
    /// ".invalid" domains never resolve (they stand in for a host not set), so they are not asked.
    /// </summary>
    public static bool IsHost(Uri? address) =>
        address is { IsAbsoluteUri: true } &&
        !address.Host.EndsWith(".example", StringComparison.OrdinalIgnoreCase) && !address.Host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase) &&
        address.Host is not ("example" or "invalid");

    static HashSet<string> ShippedNames(BundleSettings settings)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (!Directory.Exists(settings.Local)) return names;
            foreach (var dir in Directory.EnumerateDirectories(settings.Local))
            {
                var name = Path.GetFileName(dir);
                if (SafePath.IsSafeName(name)) names.Add(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Shipped bundles in \"{settings.Local}\" couldn't be listed: {e.Message}");
        }
        return names;
    }

    const int MaxCatalogNames = 10_000;

    static async Task<HashSet<string>?> DownloadCatalog(BundleSettings settings)
    {
        var baseUri = settings.BaseAddress!;
        if (!baseUri.AbsoluteUri.EndsWith('/')) baseUri = new Uri(baseUri.AbsoluteUri + "/");
        var uri = new Uri(baseUri, "bundles/" + CatalogFileName);
        if (uri.Scheme is not ("http" or "https"))
        {
            Debug.LogWarning($"Bundle base address \"{baseUri}\" is not http or https.");
            return null;
        }
        using var http = settings.Handler != null ? new HttpClient(settings.Handler, disposeHandler: false) : new HttpClient();
        http.Timeout = settings.Timeout;
        var text = await GetText(http, uri).ConfigureAwait(false);
        if (text == null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Debug.LogWarning("The bundle catalog has no \"bundles\" list.");
                return null;
            }
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                if (names.Count >= MaxCatalogNames) break;
                if (item.ValueKind == JsonValueKind.String && item.GetString() is { } name && SafePath.IsSafeName(name)) names.Add(name);
            }
            return names;
        }
        catch (JsonException e)
        {
            Debug.LogWarning("The bundle catalog is not JSON: " + e.Message);
            return null;
        }
    }

    public static Task<AssetBundle?> GetAsync(string name, bool useCache = true)
    {
        var done = new TaskCompletionSource<AssetBundle?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Get(name, b => done.TrySetResult(b), useCache);
        return done.Task;
    }

    public static bool IsLoaded(string name)
    {
        var loads = Settings.Loads;
        lock (loads.Gate) return loads.Loaded.TryGetValue(name, out var b) && !b.IsUnloaded;
    }

    public static void Unload(string name)
    {
        var loads = Settings.Loads;
        AssetBundle? b;
        lock (loads.Gate) loads.Loaded.TryGetValue(name, out b);
        b?.Unload();
    }

    /// <summary>Unloads every bundle loaded under the current settings.</summary>
    public static void UnloadAll()
    {
        var loads = Settings.Loads;
        AssetBundle[] all;
        lock (loads.Gate) all = loads.Loaded.Values.ToArray();
        foreach (var b in all) b.Unload();
    }

    static async Task<AssetBundle?> Find(string name, BundleSettings settings, bool useCache)
    {
        if (SafePath.TryCombine(settings.Local, name, out var local) && Directory.Exists(local))
        {
            var shipped = Open(name, local, requireManifest: false);
            if (shipped != null) return shipped;
        }
        if (!SafePath.TryCombine(settings.Cache, name, out var cached)) return null;
        if (useCache && Directory.Exists(cached))
        {
            var hit = Open(name, cached, requireManifest: true);
            if (hit != null) return hit;
            Debug.LogWarning($"Cached bundle \"{name}\" failed its check; it is fetched again.");
        }
        if (!IsHost(settings.BaseAddress)) return null;
        return await Download(name, settings, cached).ConfigureAwait(false);
    }

    /// <summary>Opens a bundle folder; with a manifest every listed file must match its size and digest.</summary>
    static AssetBundle? Open(string name, string folder, bool requireManifest)
    {
        var manifestPath = Path.Combine(folder, BundleManifest.FileName);
        if (!File.Exists(manifestPath))
        {
            if (requireManifest) return null;
            var paths = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(folder, f).Replace(Path.DirectorySeparatorChar, '/'))
                .Where(p => SafePath.IsSafeRelativePath(p, allowExtension: true));
            return new AssetBundle(name, folder, paths);
        }
        var manifest = BundleManifest.TryParse(File.ReadAllText(manifestPath), out var problem);
        if (manifest == null)
        {
            Debug.LogWarning($"Bundle \"{name}\": bad manifest ({problem}).");
            return null;
        }
        foreach (var f in manifest.Files)
        {
            if (!SafePath.TryCombine(folder, f.Path, out var full, allowExtension: true) || !File.Exists(full))
            {
                Debug.LogWarning($"Bundle \"{name}\": \"{f.Path}\" is missing.");
                return null;
            }
            var bytes = File.ReadAllBytes(full);
            if (bytes.Length != f.Size || BundleManifest.Digest(bytes) != f.Sha256)
            {
                Debug.LogWarning($"Bundle \"{name}\": \"{f.Path}\" does not match its manifest.");
                return null;
            }
        }
        return new AssetBundle(name, folder, manifest.Files.Select(f => f.Path));
    }

    static async Task<AssetBundle?> Download(string name, BundleSettings settings, string target)
    {
        using var http = settings.Handler != null ? new HttpClient(settings.Handler, disposeHandler: false) : new HttpClient();
        http.Timeout = settings.Timeout;
        var baseUri = settings.BaseAddress!;
        if (!baseUri.AbsoluteUri.EndsWith('/')) baseUri = new Uri(baseUri.AbsoluteUri + "/");
        var bundleUri = new Uri(baseUri, "bundles/" + name + "/");
        if (bundleUri.Scheme is not ("http" or "https"))
        {
            Debug.LogWarning($"Bundle base address \"{baseUri}\" is not http or https.");
            return null;
        }
        var manifestText = await GetText(http, new Uri(bundleUri, BundleManifest.FileName)).ConfigureAwait(false);
        if (manifestText == null) return null;
        var manifest = BundleManifest.TryParse(manifestText, out var problem);
        if (manifest == null)
        {
            Debug.LogWarning($"Bundle \"{name}\": bad manifest ({problem}).");
            return null;
        }
        var cacheRoot = AppPaths.Ensure(settings.Cache);
        var partial = Path.Combine(cacheRoot, $".partial-{name}-{Guid.NewGuid():N}");
        try
        {
            Directory.CreateDirectory(partial);
            foreach (var f in manifest.Files)
            {
                if (f.Size > settings.MaxFileBytes)
                {
                    Debug.LogWarning($"Bundle \"{name}\": \"{f.Path}\" is too large.");
                    return null;
                }
                var uri = new Uri(bundleUri, string.Join('/', f.Path.Split('/').Select(Uri.EscapeDataString)));
                var bytes = await GetBytes(http, uri, f.Size).ConfigureAwait(false);
                if (bytes == null || bytes.Length != f.Size || BundleManifest.Digest(bytes) != f.Sha256)
                {
                    Debug.LogWarning($"Bundle \"{name}\": \"{f.Path}\" did not arrive as its manifest says.");
                    return null;
                }
                if (!SafePath.TryCombine(partial, f.Path, out var full, allowExtension: true)) return null;
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                await File.WriteAllBytesAsync(full, bytes).ConfigureAwait(false);
            }
            await File.WriteAllTextAsync(Path.Combine(partial, BundleManifest.FileName), manifest.ToJson()).ConfigureAwait(false);
            if (Directory.Exists(target)) Directory.Delete(target, recursive: true);
            Directory.Move(partial, target);
            return new AssetBundle(name, target, manifest.Files.Select(f => f.Path));
        }
        finally
        {
            try { if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true); }
            catch (IOException) { }
        }
    }

    static async Task<string?> GetText(HttpClient http, Uri uri)
    {
        var bytes = await GetBytes(http, uri, 4 * 1024 * 1024).ConfigureAwait(false);
        return bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    static async Task<byte[]?> GetBytes(HttpClient http, Uri uri, long limit)
    {
        try
        {
            using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Debug.LogWarningOnce("download", $"Download of {uri} answered {(int)response.StatusCode}.");
                return null;
            }
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + n > limit) return null;
                ms.Write(buffer, 0, n);
            }
            return ms.ToArray();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Debug.LogWarningOnce("download", $"Download of {uri} failed: {e.Message}");
            return null;
        }
    }
}
