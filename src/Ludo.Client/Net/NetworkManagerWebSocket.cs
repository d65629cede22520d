using Ludo.Client.Core;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The router transport in use: one WebSocket at a time, the router join first, heartbeat
/// answers, a heartbeat check every 5 s, and reconnection with a growing delay that switches port
/// every third attempt. A connection replaced by a login elsewhere ("cr") is never re-opened.
/// Main thread only: the socket delivers its events there.
/// </summary>
public class NetworkManagerWebSocket : RouterTransport<NetworkManagerWebSocket>
{
    IWebSocket? currSocket;
    IWebSocket? lastSocket;
    string scheme = "wss";
    string path = "/ws";
    // The ports the two sockets were opened on; an attempt may switch currentPort meanwhile.
    int currSocketPort;
    int lastSocketPort;

    readonly Action<IWebSocket> onOpen, onClosed;
    readonly Action<IWebSocket, string> onMessage;
    readonly Action<IWebSocket, Exception> onError;

    // Settings are read at each Connect.
    public NetworkManagerWebSocket() : base(port: 80, altPort: 443, currentPort: 0)
    {
        onOpen = OnWebSocketOpen;
        onClosed = OnWebSocketClosed;
        onMessage = OnWebSocketMessage;
        onError = OnWebSocketError;
    }

    /// <summary>Makes the socket of each attempt; a WebSocket client on the main-thread queue by default.</summary>
    public Func<Uri, IWebSocket> SocketFactory { get; set; } = uri => new WebSocketClient(uri);

    public int MissedHeartbeats => hbMissed;

    public string GetHost() => host;

    public void Connect()
    {
        destroyed = false;
        var settings = Settings ?? RouterSettings.Current;
        host = settings.Host;
        scheme = settings.Scheme;
        UsePorts(settings.Port, settings.AltPort);
        path = settings.Path;
        state = State.Connect;
        TryConnect();
    }

    public override bool IsConnected() => state == State.Acked && currSocket is { IsOpen: true };

    public override void SendMessageToRouter<T>(T message, bool joinPacket)
    {
        if (!IsConnected() && !joinPacket)
            return;
        if (currSocket is not { } socket)
            return;
        if (RouterFrames.Encode(message) is { } text)
            socket.Send(text);
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance)
            state = State.None;
        base.OnDestroy();
    }

    protected override void CloseConnections()
    {
        Forget(ref currSocket, close: true);
        Forget(ref lastSocket, close: true);
    }

    // A kicked or destroyed transport keeps the state it had.
    protected override bool StoppedKeepsState => true;

    protected override void TryConnect()
    {
        if (kicked || destroyed || state != State.Connect)
            return;
        IWebSocket socket;
        try
        {
            socket = SocketFactory(new Uri(scheme + "://" + host + ":" + currentPort.ToString(System.Globalization.CultureInfo.InvariantCulture) + path));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Reconnect(false);
            return;
        }
        // A socket still held here belongs to an attempt this one supersedes; one that never
        // reports again (a handshake that hangs) would otherwise stay open for the run.
        if (currSocket is { } superseded)
            Close(superseded);
        currSocket = socket;
        currSocketPort = currentPort;
        socket.OnOpen += onOpen;
        socket.OnMessage += onMessage;
        socket.OnError += onError;
        socket.OnClosed += onClosed;
        state = State.Connecting;
        hbMissed = 0;
        socket.Open();
        StartHeartbeat();
    }

    void OnWebSocketOpen(IWebSocket socket)
    {
        if (ReferenceEquals(socket, currSocket))
        {
            Open();
        }
        else if (ReferenceEquals(socket, lastSocket))
        {
            lastSocket = null;
            if (state is State.Connect or State.Connecting)
            {
                // The attempt in progress, if any, is superseded.
                if (currSocket is { } attempt)
                    Close(attempt);
                currSocket = socket;
                // The port remembered, and the one the next attempts start from, is the one it opened on.
                currSocketPort = lastSocketPort;
                currentPort = lastSocketPort;
                ResumeGivenUp();
            }
            else
            {
                Close(socket);
            }
        }
        else
        {
            Close(socket);
        }
    }

    protected override void OnPortRemembered() => AppPlayerPrefs.Flush();

    void OnWebSocketMessage(IWebSocket socket, string text)
    {
        if (ReferenceEquals(socket, currSocket))
        {
            ReadFrame(text);
        }
        else if (ReferenceEquals(socket, lastSocket))
        {
            Forget(ref lastSocket, close: true);
        }
        else
        {
            Close(socket);
        }
    }

    void OnWebSocketError(IWebSocket socket, Exception exception) => Lost(socket);

    // An orderly close by the router ends the link as a drop does: the retry starts at once,
    // not when the heartbeat check notices, up to 20 s later.
    void OnWebSocketClosed(IWebSocket socket) => Lost(socket);

    void Lost(IWebSocket socket)
    {
        Close(socket);
        if (ReferenceEquals(socket, currSocket))
        {
            currSocket = null;
            Reconnect(false);
        }
        else if (ReferenceEquals(socket, lastSocket))
        {
            lastSocket = null;
        }
    }

    protected override void GiveUpCurrent()
    {
        if (lastSocket is not null)
            Close(lastSocket);
        lastSocket = currSocket;
        lastSocketPort = currSocketPort;
        currSocket = null;
        state = State.Connect;
    }

    void Close(IWebSocket socket)
    {
        socket.OnOpen -= onOpen;
        socket.OnMessage -= onMessage;
        socket.OnError -= onError;
        socket.OnClosed -= onClosed;
        try { socket.Close(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    void Forget(ref IWebSocket? socket, bool close)
    {
        if (socket is { } s && close)
            Close(s);
        socket = null;
    }
}
