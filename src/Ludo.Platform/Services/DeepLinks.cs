using System.Text;
using System.Text.Json;

namespace Ludo.Platform.Services;

/// <summary>What a link carried: its metadata ("~id", "PY", ...).</summary>
public sealed record DeepLinkData(IReadOnlyDictionary<string, string> Metadata)
{
    public string? Get(string key) => Metadata.TryGetValue(key, out var v) ? v : null;
}

/// <summary>The deep-link and referral SDK.</summary>
public interface IDeepLinks
{
    /// <summary>Starts the SDK; <paramref name="onLink"/> gets the link the app was opened with (or null), with an error text, on the main thread.</summary>
    void Start(Action<DeepLinkData?, string?> onLink);

    /// <summary>Makes a short link carrying <paramref name="metadata"/>; the callback gets the link or an error text.</summary>
    void CreateShortLink(IReadOnlyDictionary<string, string> metadata, Action<string?, string?> callback);
}

/// <summary>
/// The desktop's links: a short link is a local URI, <c>ludo://link/BASE64URL(JSON)</c>, carrying its
/// metadata and a generated "~id". The launch link comes from the <c>--deeplink</c> argument, as such a
/// URI, a JSON object or a query string ("PY=…&amp;~id=…").
/// </summary>
public sealed class DesktopDeepLinks : IDeepLinks
{
    public const string Prefix = "ludo://link/";

    DeepLinkData? _launch;
    string? _launchError;
    Action<DeepLinkData?, string?>? _listener;

    public DeepLinkData? LaunchLink => _launch;

    /// <summary>When set, the next short link fails with this text.</summary>
    public string? FailNextShortLink { get; set; }

    public void SetLaunchLink(string link)
    {
        _launch = Parse(link, out _launchError);
        if (_launch == null) Debug.LogWarning($"Launch link ignored: {_launchError}.");
        if (_listener is { } l)
        {
            var (data, error) = (_launch, _launchError);
            PlatformServices.Post(() => l(data, error));
        }
    }

    public void Start(Action<DeepLinkData?, string?> onLink)
    {
        ArgumentNullException.ThrowIfNull(onLink);
        _listener = onLink;
        var (data, error) = (_launch, _launchError);
        PlatformServices.Post(() => onLink(data, error));
    }

    public void CreateShortLink(IReadOnlyDictionary<string, string> metadata, Action<string?, string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (FailNextShortLink is { } error)
        {
            FailNextShortLink = null;
            PlatformServices.Post(() => callback(null, error));
            return;
        }
        var map = new Dictionary<string, string>(metadata ?? new Dictionary<string, string>(), StringComparer.Ordinal);
        if (!map.ContainsKey("~id")) map["~id"] = Guid.NewGuid().ToString("N")[..12];
        var link = Prefix + Base64Url(JsonSerializer.Serialize(map, PlatformJson.Default.DictionaryStringString));
        PlatformServices.Post(() => callback(link, null));
    }

    static string Base64Url(string text) =>
        Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Reads a link; null (with the reason) when it carries nothing readable.</summary>
    public static DeepLinkData? Parse(string? link, out string? problem)
    {
        problem = null;
        var text = (link ?? "").Trim();
        if (text.Length == 0 || text.Length > 16384)
        {
            problem = "empty or too long";
            return null;
        }
        if (text.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase))
        {
            var body = text[Prefix.Length..].Split('?', '#')[0].Replace('-', '+').Replace('_', '/');
            body = body.PadRight(body.Length + (4 - body.Length % 4) % 4, '=');
            try { text = Encoding.UTF8.GetString(Convert.FromBase64String(body)); }
            catch (FormatException)
            {
                problem = "the link's data is not readable";
                return null;
            }
        }
        if (text.StartsWith('{'))
        {
            var map = DesktopPush.ParseFlatMap(text, out var bad);
            if (map == null) problem = bad;
            return map == null ? null : new DeepLinkData(map);
        }
        var query = text.Contains('?') ? text[(text.IndexOf('?') + 1)..] : text;
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) continue;
            pairs[Uri.UnescapeDataString(part[..eq])] = Uri.UnescapeDataString(part[(eq + 1)..].Replace('+', ' '));
        }
        if (pairs.Count == 0)
        {
            problem = "no link data";
            return null;
        }
        return new DeepLinkData(pairs);
    }
}
