using System.Globalization;

namespace Ludo.Client.Net;

/// <summary>
/// Where the router is: scheme, host, the two ports each transport alternates between, and the
/// request path of the WebSocket transports. The running game's service (a deployment registers its
/// own at start-up, a test its router's), else the environment variable <see cref="UrlVariable"/>
/// (for example "wss://router.example:443/ws").
/// </summary>
public sealed class RouterSettings
{
    /// <summary>Environment variable holding the router's WebSocket address.</summary>
    public const string UrlVariable = "LUDO_ROUTER_URL";

    public const string DefaultHost = "router.ludo-client.example";

    /// <summary>
    /// "ws", the plain WebSocket the router speaks on both of its ports; "wss" for a router behind
    /// TLS, with the platform's certificate checks.
    /// </summary>
    public string Scheme { get; init; } = "ws";

    public string Host { get; init; } = DefaultHost;

    /// <summary>First port of the WebSocket transport.</summary>
    public int Port { get; init; } = 80;

    /// <summary>Alternate port of the WebSocket transport.</summary>
    public int AltPort { get; init; } = 443;

    public string Path { get; init; } = "/ws";

    /// <summary>First port of the socket and native transports.</summary>
    public int SocketPort { get; init; } = 443;

    /// <summary>Alternate port of the socket and native transports.</summary>
    public int SocketAltPort { get; init; } = 80;

    /// <summary>The settings in use: the running game's, else those of <see cref="UrlVariable"/>, else the defaults.</summary>
    public static RouterSettings Current => Core.ClientRoot.Get<RouterSettings>() ?? FromEnvironment();

    /// <summary>The WebSocket address for one attempt on <paramref name="port"/>.</summary>
    public Uri WebSocketUri(int port) =>
        new(Scheme + "://" + Host + ":" + port.ToString(CultureInfo.InvariantCulture) + Path);

    /// <summary>The settings of <see cref="UrlVariable"/>, else the defaults.</summary>
    public static RouterSettings FromEnvironment()
    {
        string? url = Environment.GetEnvironmentVariable(UrlVariable);
        return !string.IsNullOrWhiteSpace(url) && TryParse(url, out var parsed) ? parsed : new RouterSettings();
    }

    /// <summary>
    /// Reads "ws://host[:port][/path]" or "wss://…". The port given becomes the first port of the
    /// WebSocket transport; the alternate keeps its default unless it equals the first, in which
    /// case the default first port becomes the alternate.
    /// </summary>
    public static bool TryParse(string url, out RouterSettings settings)
    {
        settings = new RouterSettings();
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != "ws" && uri.Scheme != "wss")
            || string.IsNullOrEmpty(uri.Host))
            return false;
        var defaults = new RouterSettings();
        int port = uri.IsDefaultPort ? (uri.Scheme == "wss" ? 443 : 80) : uri.Port;
        int alt = port == defaults.AltPort ? defaults.Port : defaults.AltPort;
        settings = new RouterSettings
        {
            Scheme = uri.Scheme,
            Host = uri.Host,
            Port = port,
            AltPort = alt,
            Path = string.IsNullOrEmpty(uri.AbsolutePath) || uri.AbsolutePath == "/" ? defaults.Path : uri.AbsolutePath,
        };
        return true;
    }
}
