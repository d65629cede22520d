using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Platform;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The router transport in use: one WebSocket at a time, the router join first, heartbeat
/// answers, a heartbeat check every 5 s, and reconnection with a growing delay that switches port
/// every third attempt. A connection replaced by a login elsewhere ("cr") is never re-opened.
/// Main thread only: the socket delivers its events there.
/// </summary>
public class NetworkManagerWebSocket : Singleton<NetworkManagerWebSocket>
{
    IWebSocket? currSocket;
    IWebSocket? lastSocket;
    string host = RouterSettings.DefaultHost;
    string scheme = "wss";
    int port = 80;
    int altPort = 443;
    string path = "/ws";
    int currentPort;
    // The ports the two sockets were opened on; an attempt may switch currentPort meanwhile.
    int currSocketPort;
    int lastSocketPort;
    State state = State.None;
    int hbMissed;
    int reconnect;
    bool destroyed;
    bool kicked;

    Coroutine? heartbeatRoutine;
    readonly Action tryConnect;
    readonly Action<IWebSocket> onOpen, onClosed;
    readonly Action<IWebSocket, string> onMessage;
    readonly Action<IWebSocket, Exception> onError;

    public NetworkManagerWebSocket()
    {
        tryConnect = TryConnect;
        onOpen = OnWebSocketOpen;
        onClosed = OnWebSocketClosed;
        onMessage = OnWebSocketMessage;
        onError = OnWebSocketError;
    }

    /// <summary>Makes the socket of each attempt; a WebSocket client on the main-thread queue by default.</summary>
    public Func<Uri, IWebSocket> SocketFactory { get; set; } = uri => new WebSocketClient(uri);

    /// <summary>Where the router is; read at each <see cref="Connect"/>.</summary>
    public RouterSettings? Settings { get; set; }

    public State CurrentState => state;
    public int CurrentPort => currentPort;
    public int MissedHeartbeats => hbMissed;
    public int ReconnectCount => reconnect;
    public bool Kicked => kicked;

    public string GetHost() => host;

    public void Connect()
    {
        destroyed = false;
        var settings = Settings ?? RouterSettings.Current;
        host = settings.Host;
        scheme = settings.Scheme;
        port = settings.Port;
        altPort = settings.AltPort;
        path = settings.Path;
        currentPort = ReconnectSchedule.RememberedOrFirst(AppPlayerPrefs.GetInt(Prefs.CurrentPort, port), port, altPort);
        state = State.Connect;
        TryConnect();
    }

    public bool IsConnected() => state == State.Acked && currSocket is { IsOpen: true };

    public void SendMessageToRouter<T>(T message, bool joinPacket) where T : AppMessage
    {
        if (!IsConnected() && !joinPacket)
            return;
        if (currSocket is not { } socket)
            return;
        if (RouterFrames.Encode(message) is { } text)
            socket.Send(text);
    }

    public void Reload()
    {
        destroyed = true;
        state = State.None;
        hbMissed = 0;
        reconnect = 0;
        DropSockets();
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance)
        {
            destroyed = true;
            state = State.None;
            DropSockets();
        }
        base.OnDestroy();
    }

    void DropSockets()
    {
        Forget(ref currSocket, close: true);
        Forget(ref lastSocket, close: true);
        StopHeartbeat();
        CancelInvoke(tryConnect);
    }

    void TryConnect()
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
                CancelInvoke(tryConnect);
                // The count that gave this socket up must not give it up again at once.
                hbMissed = 0;
                StartHeartbeat();
                Open();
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

    void Open()
    {
        reconnect = 0;
        hbMissed = 0;
        state = State.Connected;
        AppPlayerPrefs.SetInt(Prefs.CurrentPort, currentPort);
        AppPlayerPrefs.Flush();
        Network.JoinRouter();
    }

    void OnWebSocketMessage(IWebSocket socket, string text)
    {
        if (ReferenceEquals(socket, currSocket))
        {
            if (RouterFrames.TryDecode(text, out var bytes))
                Data(bytes);
            else
                Network.CountDroppedFrame();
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

    void Data(byte[] bytes)
    {
        if (!RouterFrames.TryReadEnvelope(bytes, out var message))
        {
            Network.CountDroppedFrame();
            return;
        }
        switch (message.RouterHeader)
        {
            case Routes.ConnectionReplaced:
                kicked = true;
                break;
            case Routes.JoinAck:
                state = State.Acked;
                break;
            case Routes.Heartbeat:
                hbMissed = 0;
                SendMessageToRouter(RouterFrames.HeartbeatAnswer(), false);
                return;
        }
        Network.Data(message, bytes);
    }

    void OnWebSocketError(IWebSocket socket, Exception exception)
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

    // A connection closed by the router is found by the heartbeat check.
    void OnWebSocketClosed(IWebSocket socket) { }

    void StartHeartbeat()
    {
        StopHeartbeat();
        heartbeatRoutine = StartCoroutine(CheckHeartbeat());
    }

    void StopHeartbeat()
    {
        if (heartbeatRoutine is not null)
            StopCoroutine(heartbeatRoutine);
        heartbeatRoutine = null;
    }

    IEnumerator CheckHeartbeat()
    {
        while (true)
        {
            if (hbMissed > ReconnectSchedule.MaxMissedHeartbeats)
            {
                if (lastSocket is not null)
                    Close(lastSocket);
                lastSocket = currSocket;
                lastSocketPort = currSocketPort;
                currSocket = null;
                state = State.Connect;
                heartbeatRoutine = null;
                Reconnect(true);
                yield break;
            }
            hbMissed++;
            yield return new WaitForSeconds(ReconnectSchedule.HeartbeatInterval);
        }
    }

    void Reconnect(bool hbmissed)
    {
        StopHeartbeat();
        if (destroyed || kicked)
            return;
        state = State.Connect;
        float delay = ReconnectSchedule.DelayBefore(reconnect);
        reconnect++;
        Network.OnReconnect(hbmissed, reconnect);
        currentPort = ReconnectSchedule.PortFor(reconnect, currentPort, port, altPort);
        CancelInvoke(tryConnect);
        Invoke(tryConnect, delay);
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
