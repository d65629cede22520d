using System.Collections;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Platform;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The native plug-in transport: the router protocol over the "websockets" library. The library
/// calls back on its own threads; each callback only queues an action for the main thread.
/// </summary>
public class NetworkManagerNative : Singleton<NetworkManagerNative>
{
    static readonly Queue<Action> networkQueue = new();

    // Kept for the run so that the library may call them at any time.
    static readonly ClientCb onOpenCb = OnOpenNetwork;
    static readonly ClientCb onCloseCb = OnCloseNetwork;
    static readonly ClientCb onErrorCb = OnErrorNetwork;
    static readonly ClientMsgCb onDataCb = OnDataNetwork;

    string scheme = "wss";
    string host = RouterSettings.DefaultHost;
    string path = "/ws";
    int port = 443;
    int altPort = 80;
    int currentPort = 443;
    State m_state = State.None;
    int m_hbMissed;
    int m_reconnect;
    bool destroyed;
    bool kicked;
    nint currClient;
    nint oldClient;
    // The ports the two clients were opened on; an attempt may switch currentPort meanwhile.
    int currClientPort;
    int oldClientPort;

    Coroutine? heartbeatRoutine;
    readonly Action tryConnect;

    public NetworkManagerNative() => tryConnect = TryConnect;

    /// <summary>Where the router is; read when the component starts.</summary>
    public RouterSettings? Settings { get; set; }

    public State CurrentState => m_state;
    public int CurrentPort => currentPort;
    public int ReconnectCount => m_reconnect;
    public bool Kicked => kicked;

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance)
            ReadSettings();
    }

    protected override void Start() => ReadSettings();

    void ReadSettings()
    {
        var settings = Settings ?? RouterSettings.Current;
        scheme = settings.Scheme;
        host = settings.Host;
        path = settings.Path;
        port = settings.SocketPort;
        altPort = settings.SocketAltPort;
        currentPort = ReconnectSchedule.RememberedOrFirst(AppPlayerPrefs.GetInt(Prefs.CurrentPort, port), port, altPort);
    }

    public void Connect()
    {
        destroyed = false;
        m_state = State.Connect;
        TryConnect();
    }

    public bool IsConnected() => m_state == State.Acked;

    public void SendMessageToRouter<T>(T message, bool joinPacket) where T : AppMessage
    {
        if ((m_state != State.Acked && !joinPacket) || currClient == 0)
            return;
        if (RouterFrames.Encode(message) is not { } text)
            return;
        var bytes = Encoding.UTF8.GetBytes(text);
        NativeWebSockets.Send(currClient, bytes, bytes.Length);
    }

    public void Reload()
    {
        m_state = State.None;
        destroyed = true;
        m_hbMissed = 0;
        m_reconnect = 0;
        lock (networkQueue)
            networkQueue.Clear();
        DropClients();
    }

    protected override void OnDestroy()
    {
        if (IsRegisteredInstance)
        {
            destroyed = true;
            DropClients();
        }
        base.OnDestroy();
    }

    void DropClients()
    {
        if (currClient != 0)
            NativeWebSockets.Close(currClient);
        if (oldClient != 0)
            NativeWebSockets.Close(oldClient);
        currClient = 0;
        oldClient = 0;
        StopHeartbeat();
        CancelInvoke(tryConnect);
    }

    protected override void Update()
    {
        if (destroyed || kicked)
        {
            // Nothing the library still reports may act any more.
            lock (networkQueue)
                networkQueue.Clear();
            return;
        }
        while (true)
        {
            Action action;
            lock (networkQueue)
            {
                if (!networkQueue.TryDequeue(out var next))
                    break;
                action = next;
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                Engine.Current?.Report(e);
            }
        }
    }

    void TryConnect()
    {
        StopHeartbeat();
        if (kicked || destroyed || m_state != State.Connect)
            return;
        m_state = State.Connecting;
        if (currClient != 0)
            NativeWebSockets.Close(currClient);
        string url = scheme + "://" + host + ":" + currentPort.ToString(CultureInfo.InvariantCulture) + path;
        currClient = NativeWebSockets.Connect(url, onOpenCb, onCloseCb, onErrorCb, onDataCb);
        currClientPort = currentPort;
        m_hbMissed = 0;
        StartHeartbeat();
        if (currClient == 0)
            Reconnect(false);
    }

    // ----- library threads -----

    static void Enqueue(Action<NetworkManagerNative> action)
    {
        lock (networkQueue)
            networkQueue.Enqueue(() =>
            {
                if (Existing is { } live)
                    action(live);
            });
    }

    static void OnOpenNetwork(nint client) => Enqueue(n => n.OnOpen(client));

    static void OnCloseNetwork(nint client) { }

    static void OnErrorNetwork(nint client) => Enqueue(n => n.OnError(client));

    static void OnDataNetwork(nint client, nint data, int length)
    {
        var bytes = new byte[Math.Max(0, length)];
        if (length > 0)
            Marshal.Copy(data, bytes, 0, length);
        Enqueue(n =>
        {
            if (RouterFrames.TryDecode(RouterFrames.Utf8(bytes), out var json))
                n.OnData(client, json);
            else
                Network.CountDroppedFrame();
        });
    }

    // ----- main thread -----

    void OnOpen(nint client)
    {
        if (destroyed || kicked)
            return;
        if (client == currClient)
        {
            Open();
        }
        else if (client == oldClient && m_state is State.Connect or State.Connecting)
        {
            TakeOverOldClient();
            CancelInvoke(tryConnect);
            // The count that gave this client up must not give it up again at once.
            m_hbMissed = 0;
            StartHeartbeat();
            Open();
        }
        else
        {
            if (client == oldClient)
                oldClient = 0;
            NativeWebSockets.Close(client);
        }
    }

    /// <summary>The given-up client becomes the current one, on the port it was opened on.</summary>
    void TakeOverOldClient()
    {
        (currClient, oldClient) = (oldClient, currClient);
        (currClientPort, oldClientPort) = (oldClientPort, currClientPort);
        currentPort = currClientPort;
    }

    void Open()
    {
        m_hbMissed = 0;
        m_state = State.Connected;
        m_reconnect = 0;
        AppPlayerPrefs.SetInt(Prefs.CurrentPort, currentPort);
        Network.JoinRouter();
    }

    void OnError(nint client)
    {
        if (destroyed || kicked)
            return;
        if (client == currClient)
        {
            currClient = 0;
            Reconnect(false);
        }
        else if (client == oldClient)
        {
            oldClient = 0;
        }
        NativeWebSockets.Close(client);
    }

    void OnData(nint client, byte[] bytes)
    {
        if (destroyed || kicked)
            return;
        if (client != currClient && client != oldClient)
        {
            NativeWebSockets.Close(client);
            return;
        }
        if (client == oldClient)
        {
            if (m_state is not (State.Connect or State.Connecting))
            {
                oldClient = 0;
                NativeWebSockets.Close(client);
                return;
            }
            // A given-up connection that is still alive takes over as acknowledged.
            m_state = State.Acked;
            m_reconnect = 0;
            m_hbMissed = 0;
            TakeOverOldClient();
            CancelInvoke(tryConnect);
            StartHeartbeat();
            Network.InvokeRouterJoinAckHandler();
        }
        Data(bytes);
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
                m_state = State.Acked;
                break;
            case Routes.Heartbeat:
                m_hbMissed = 0;
                SendMessageToRouter(RouterFrames.HeartbeatAnswer(), false);
                return;
        }
        Network.Data(message, bytes);
    }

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
            if (m_hbMissed > ReconnectSchedule.MaxMissedHeartbeats)
            {
                if (oldClient != 0)
                    NativeWebSockets.Close(oldClient);
                oldClient = currClient;
                oldClientPort = currClientPort;
                currClient = 0;
                heartbeatRoutine = null;
                Reconnect(true);
                yield break;
            }
            m_hbMissed++;
            yield return new WaitForSeconds(ReconnectSchedule.HeartbeatInterval);
        }
    }

    void Reconnect(bool hbMissed)
    {
        if (!hbMissed)
            StopHeartbeat();
        m_state = State.Connect;
        if (destroyed || kicked)
            return;
        float delay = ReconnectSchedule.DelayBefore(m_reconnect);
        m_reconnect++;
        Network.OnReconnect(hbMissed, m_reconnect);
        currentPort = ReconnectSchedule.PortFor(m_reconnect, currentPort, port, altPort);
        CancelInvoke(tryConnect);
        Invoke(tryConnect, delay);
    }
}
