using System.Buffers.Binary;
using System.Security.Cryptography;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Social;

/// <summary>
/// The player pictures of one running game: the disk cache under "/download/pics/" (one file per
/// avatar id, named by the MD5 of the id), the downloads in flight (at most
/// <see cref="MaxInFlight"/>, one per id) and the picture host they come from. A downloaded file is
/// kept only when it is a picture the window decodes (PNG or JPEG) within the size limits, which
/// are checked on its bytes and on the size its header gives before anything is decoded or sized;
/// what the network sent never names a file. The host is a setting (<see cref="HostVariable"/>); without one nothing is fetched and
/// every view keeps its default picture. Main thread, except the fetch itself.
/// </summary>
public sealed class AvatarPictures : IDisposable
{
    public const string HostVariable = "LUDO_PICTURE_HOST";

    /// <summary>Downloads in flight at most.</summary>
    public const int MaxInFlight = 20;

    /// <summary>An answer of this many bytes or fewer is no picture.</summary>
    public const int MinBytes = 512;

    /// <summary>The largest picture file taken, in bytes.</summary>
    public const int MaxBytes = 2 * 1024 * 1024;

    /// <summary>The largest picture side taken, in pixels.</summary>
    public const int MaxSide = 1024;

    /// <summary>The longest avatar id that is fetched.</summary>
    public const int MaxIdLength = 64;

    /// <summary>The stock avatars are painted here: ids with this prefix are never fetched.</summary>
    public const string StockPrefix = "avatar_";

    readonly ServiceMap _services;
    readonly HashSet<string> _download = new(StringComparer.Ordinal);
    readonly HttpClient _http;

    public AvatarPictures(ServiceMap services, HttpMessageHandler? handler = null)
    {
        _services = services;
        _http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = TimeSpan.FromSeconds(30);
        Host = HostFrom(Environment.GetEnvironmentVariable(HostVariable));
    }

    /// <summary>
    /// The base address of the public picture endpoint; a picture's address is the host, the escaped
    /// avatar id and "/picture?type=large". Null: no downloads.
    /// </summary>
    public Uri? Host { get; set; }

    /// <summary>An absolute http or https address ending in "/", or null.</summary>
    public static Uri? HostFrom(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var trimmed = text.Trim();
        if (!trimmed.EndsWith('/')) trimmed += "/";
        return Uri.TryCreate(trimmed, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;
    }

    /// <summary>The ids whose download runs now.</summary>
    public IReadOnlyCollection<string> InFlight => _download;

    /// <summary>Downloads started so far (tests read it).</summary>
    public int Started { get; private set; }

    /// <summary>Finishes when every download started so far has ended (tests wait for it).</summary>
    public Task Pending => Task.WhenAll(_tasks);

    readonly List<Task> _tasks = [];

    /// <summary>The cache folder: the data folder followed by "/download/pics/".</summary>
    public string Folder => (_services.Get<DataFolder>()?.Path ?? AppPaths.PersistentDataPath) + FbAvatar.Path;

    /// <summary>The cache file of an id.</summary>
    public string FileOf(string avatarId)
    {
        using var md5 = MD5.Create();
        return Folder + FbAvatar.GetMd5Hash(md5, avatarId);
    }

    /// <summary>Whether an id may be fetched: letters, digits, "_", "-" and ".", not only dots, at most <see cref="MaxIdLength"/>.</summary>
    public static bool IsFetchable(string? avatarId)
    {
        if (string.IsNullOrEmpty(avatarId) || avatarId.Length > MaxIdLength || avatarId.All(c => c == '.')) return false;
        foreach (char c in avatarId)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '-' or '.'))
                return false;
        return true;
    }

    /// <summary>The picture of a stock avatar id ("avatar_…", as the avatar picker saves it); null for any other id.</summary>
    public static Sprite? StockPicture(string? avatarId) => IsStock(avatarId) ? SpriteLibrary.Get(avatarId!) : null;

    /// <summary>A stock avatar: painted here, never fetched.</summary>
    public static bool IsStock(string? avatarId) =>
        avatarId is { Length: > 7 } && avatarId.StartsWith(StockPrefix, StringComparison.Ordinal) && IsFetchable(avatarId);

    /// <summary>The picture of an id's cache file; null when there is none or it is no picture within the limits.</summary>
    public Sprite? LoadCached(string avatarId)
    {
        var path = FileOf(avatarId);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            return Decode(File.ReadAllBytes(path), avatarId, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A picture from file bytes of at most <see cref="MaxBytes"/>: a PNG (decoded to pixels here)
    /// or a JPEG (decoded by the window) of at most <see cref="MaxSide"/> pixels a side; null with
    /// the reason otherwise.
    /// </summary>
    public static Sprite? Decode(byte[] bytes, string avatarId, out string? problem)
    {
        problem = null;
        if (bytes.Length > MaxBytes) { problem = "too large"; return null; }
        bool png = TryReadPngSize(bytes, out int width, out int height);
        if (!png && !TryReadJpegSize(bytes, out width, out height)) { problem = "not a PNG or JPEG picture"; return null; }
        if (width > MaxSide || height > MaxSide) { problem = "larger than " + MaxSide + " pixels a side"; return null; }
        if (!png) return Sprite.FromEncoded("pic_" + avatarId, bytes, width, height);
        if (Png.TryDecode(bytes, out problem) is not { } image) return null;
        return Sprite.FromPixels("pic_" + avatarId, image.Width, image.Height, image.Pixels);
    }

    static bool TryReadPngSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(signature) || !b.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16));
        height = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20));
        return width > 0 && height > 0;
    }

    /// <summary>
    /// The size a JPEG's frame header gives: the segments after the start marker are walked by
    /// their lengths up to the first start-of-frame marker; false for anything else.
    /// </summary>
    static bool TryReadJpegSize(byte[] b, out int width, out int height)
    {
        width = height = 0;
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8) return false;
        int at = 2;
        while (at + 4 <= b.Length)
        {
            if (b[at] != 0xFF) return false;
            byte marker = b[at + 1];
            if (marker == 0xFF) { at++; continue; }
            // Markers without a length: the end of the picture, restarts and the temporary one.
            if (marker is 0xD9 or 0xDA) return false;
            if (marker is >= 0xD0 and <= 0xD7 or 0x01) { at += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 2));
            if (length < 2 || at + 2 + length > b.Length) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 7) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 5));
                width = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at + 7));
                return width > 0 && height > 0;
            }
            at += 2 + length;
        }
        return false;
    }

    /// <summary>
    /// Starts the download of an id unless it runs already, <see cref="MaxInFlight"/> run, there is no
    /// host, or the id may not be fetched; false when nothing started. <paramref name="done"/> gets the
    /// picture (null when the answer was no picture) on the main thread, after the file is written.
    /// </summary>
    public bool TryStart(string avatarId, Action<Sprite?> done)
    {
        if (_download.Contains(avatarId) || _download.Count >= MaxInFlight || Host is not { } host || !IsFetchable(avatarId)
            || Engine.Current is not { } engine)
            return false;
        _download.Add(avatarId);
        Started++;
        var address = new Uri(host, Uri.EscapeDataString(avatarId) + "/picture?type=large");
        var path = FileOf(avatarId);
        var queue = engine.MainThread;
        var task = Task.Run(async () =>
        {
            Sprite? picture = null;
            try
            {
                var bytes = await Fetch(address).ConfigureAwait(false);
                if (bytes is not null)
                {
                    picture = Decode(bytes, avatarId, out var problem);
                    if (picture is null)
                        Ludo.Client.Core.Debug.LogWarning("A downloaded player picture was dropped: " + problem + ".");
                    else
                        Store(path, bytes);
                }
            }
            finally
            {
                queue.Enqueue(() =>
                {
                    _download.Remove(avatarId);
                    done(picture);
                });
            }
        });
        _tasks.RemoveAll(t => t.IsCompleted);
        _tasks.Add(task);
        return true;
    }

    /// <summary>The answer's bytes when it counts: a success status, complete, more than <see cref="MinBytes"/>, at most <see cref="MaxBytes"/>.</summary>
    async Task<byte[]?> Fetch(Uri address)
    {
        try
        {
            using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            long? declared = response.Content.Headers.ContentLength;
            if (declared is > MaxBytes) return null;
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxBytes) return null;
                buffer.Write(chunk, 0, n);
            }
            if (declared is { } length && length != buffer.Length) return null;
            return buffer.Length > MinBytes ? buffer.ToArray() : null;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException or OperationCanceledException)
        {
            return null;
        }
    }

    static void Store(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            var temp = path + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The picture still shows; the next start fetches it again.
        }
    }

    public void Dispose() => _http.Dispose();
}
