using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;

namespace Ludo.Client.Net;

/// <summary>Callback of the WebSocket library about one client.</summary>
public delegate void ClientCb(nint client);

/// <summary>Callback of the WebSocket library with one received message; the bytes are valid only during the call.</summary>
public delegate void ClientMsgCb(nint client, nint data, int length);

/// <summary>
/// The "websockets" library of the native transport, in managed code over
/// <see cref="WebSocketClient"/>: three functions and four callbacks, called on the library's own
/// worker threads. Handles are opaque and never zero.
/// </summary>
public static class NativeWebSockets
{
    sealed class Client(WebSocketClient socket)
    {
        public readonly WebSocketClient Socket = socket;
    }

    static readonly ConcurrentDictionary<nint, Client> clients = new();
    static long lastHandle;

    /// <summary>
    /// Starts connecting to <paramref name="url"/>, an address "host:port"; the library speaks the
    /// scheme and request path of the running game's router settings. Returns the client's handle,
    /// 0 for a bad address.
    /// </summary>
    public static nint Connect(string url, ClientCb onOpen, ClientCb onClose, ClientCb onError, ClientMsgCb onMessage)
    {
        if (Resolve(url) is not { } uri)
            return 0;
        nint handle = (nint)Interlocked.Increment(ref lastHandle);
        // Events are raised on the socket's own worker threads, as a native library would.
        var socket = new WebSocketClient(uri, post: action => action());
        clients[handle] = new Client(socket);
        socket.OnOpen += _ => onOpen(handle);
        socket.OnClosed += _ => onClose(handle);
        socket.OnError += (_, _) => onError(handle);
        socket.OnMessage += (_, text) => Deliver(handle, text, onMessage);
        socket.Open();
        return handle;
    }

    /// <summary>The WebSocket address of "host:port"; null for anything else (a scheme, a path, no port).</summary>
    public static Uri? Resolve(string address)
    {
        if (string.IsNullOrEmpty(address) || address.Contains('/', StringComparison.Ordinal) || address.Contains('?', StringComparison.Ordinal)
            || address.Contains('#', StringComparison.Ordinal) || address.Contains('@', StringComparison.Ordinal))
            return null;
        int colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535)
            return null;
        var settings = Core.ClientRoot.Get<RouterSettings>() ?? RouterSettings.FromEnvironment();
        return Uri.TryCreate(settings.Scheme + "://" + address + settings.Path, UriKind.Absolute, out var uri)
            && uri.Scheme is "ws" or "wss" && uri.Port == port && uri.Host.Length > 0 ? uri : null;
    }

    public static void Close(nint client)
    {
        if (clients.TryRemove(client, out var c))
            c.Socket.Close();
    }

    /// <summary>Sends the first <paramref name="length"/> bytes as one text message.</summary>
    public static void Send(nint client, byte[] bytes, int length)
    {
        if (clients.TryGetValue(client, out var c) && length >= 0 && length <= bytes.Length)
            c.Socket.Send(Encoding.UTF8.GetString(bytes, 0, length));
    }

    static void Deliver(nint handle, string text, ClientMsgCb onMessage)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        nint data = Marshal.AllocHGlobal(Math.Max(1, bytes.Length));
        try
        {
            Marshal.Copy(bytes, 0, data, bytes.Length);
            onMessage(handle, data, bytes.Length);
        }
        finally
        {
            Marshal.FreeHGlobal(data);
        }
    }
}
