using System.Text.Json;

namespace Ludo.Platform.Services;

/// <summary>The push-messaging SDK: a registration token and incoming message maps.</summary>
public interface IPushService
{
    /// <summary>Checks the SDK's dependencies; <paramref name="done"/> tells on the main thread whether it can run.</summary>
    void Initialize(Action<bool>? done = null);

    /// <summary>The registration token (empty when there is none).</summary>
    string Token { get; }

    event Action<string>? TokenReceived;
    event Action<IReadOnlyDictionary<string, string>>? MessageReceived;
}

/// <summary>
/// The desktop has no push service: the token stays empty unless set, and messages come only from
/// <see cref="Inject"/> (a map, a JSON object's text, or a JSON file), delivered on the main thread.
/// </summary>
public sealed class DesktopPush : IPushService
{
    readonly List<IReadOnlyDictionary<string, string>> _received = [];
    string _token = "";

    public string Token
    {
        get => _token;
        set
        {
            _token = value ?? "";
            if (_token.Length > 0)
            {
                var t = _token;
                PlatformServices.Post(() => TokenReceived?.Invoke(t));
            }
        }
    }

    public bool Initialized { get; private set; }
    public IReadOnlyList<IReadOnlyDictionary<string, string>> Received => _received;

    public event Action<string>? TokenReceived;
    public event Action<IReadOnlyDictionary<string, string>>? MessageReceived;

    public void Initialize(Action<bool>? done = null)
    {
        Initialized = true;
        if (done != null) PlatformServices.Post(() => done(true));
    }

    /// <summary>Delivers a message map as if it had arrived.</summary>
    public void Inject(IReadOnlyDictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var copy = new Dictionary<string, string>(data, StringComparer.Ordinal);
        _received.Add(copy);
        PlatformServices.Post(() => MessageReceived?.Invoke(copy));
    }

    /// <summary>Delivers the flat JSON object in <paramref name="json"/> (values that are not strings are written as JSON). False when it is not one.</summary>
    public bool InjectJson(string json)
    {
        var map = ParseFlatMap(json, out var problem);
        if (map == null)
        {
            Debug.LogWarning($"Push message ignored: {problem}.");
            return false;
        }
        Inject(map);
        return true;
    }

    /// <summary>The largest push message file read; a message map is a few hundred bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    public bool InjectFile(string path)
    {
        try
        {
            var text = ReadBounded(path);
            if (text == null)
            {
                Debug.LogWarning($"Push message file \"{path}\" ignored: it is larger than {MaxFileBytes} bytes.");
                return false;
            }
            return InjectJson(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"Push message file \"{path}\" couldn't be read: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's text, read up to one byte past the bound (so a device file or a huge file costs
    /// no more); null when it holds more than <see cref="MaxFileBytes"/>.</summary>
    static string? ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
        var buffer = new byte[MaxFileBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0) length += read;
        if (length > MaxFileBytes) return null;
        return new System.Text.UTF8Encoding(false, false).GetString(buffer, 0, length).TrimStart('\uFEFF');
    }

    /// <summary>The <c>--push</c> argument: a JSON object, or the path of a file holding one.</summary>
    public bool InjectFromArgument(string value) =>
        value.TrimStart().StartsWith('{') ? InjectJson(value) : InjectFile(value);

    /// <summary>
    /// Reads a flat JSON object into a map; null, with the reason, when the text is not one or holds a
    /// key or value that is not valid text (an escaped lone surrogate, say), so that nothing half-read
    /// reaches the game.
    /// </summary>
    internal static Dictionary<string, string>? ParseFlatMap(string json, out string problem)
    {
        problem = "not a JSON object";
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Text that UTF-16 cannot hold: a lone surrogate, escaped or raw.
            problem = "it holds a key or value that is not valid text";
            return null;
        }
    }
}
