using System.Collections;
using System.Net;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Platform;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The socket transport: the router protocol over plain TCP, frames split on 0x60. Socket work
/// runs on worker threads, which only queue actions for the main thread; outgoing messages wait
/// in a send queue while a send is in progress and leave one per frame.
/// </summary>
public class NetworkManager : Singleton<NetworkManager>
{
    readonly Random rand = new();
    readonly object ipAddressLock = new();
    string host = RouterSettings.DefaultHost;
    int port = 443;
    int altPort = 80;
    int currentPort = 443;
    List<IPAddress>? m_ipAddresses;
    State m_state = State.None;
    int m_hbMissed;
    int m_reconnect;
    NetworkClient? m_curClient;
    NetworkClient? m_oldClient;
    readonly Queue<Action> networkQueue = new();
    readonly Queue<string> sendQueue = new();
    volatile bool destroyed;
    volatile bool kicked;
    bool lookupStarted;
    int lookupRunning;

    Coroutine? heartbeatRoutine;
    readonly Action tryConnect;

    public NetworkManager() => tryConnect = TryConnect;

    /// <summary>Where the router is; read when the component starts.</summary>
    public RouterSettings? Settings { get; set; }

    public State CurrentState => m_state;
    public int CurrentPort => currentPort;
    public int MissedHeartbeats => m_hbMissed;
    public int ReconnectCount => m_reconnect;
    public bool Kicked => kicked;
    public int QueuedSends => sendQueue.Count;

    /// <summary>Resolves the router's host name; the system's resolver by default. Runs on a worker thread or inline.</summary>
    internal Func<string, Task<IPAddress[]>> Resolve { get; set; } = name => Dns.GetHostAddressesAsync(name);

    protected override void Start()
    {
        StartLookup();
    }

    void StartLookup()
    {
        if (lookupStarted)
            return;
        lookupStarted = true;
        var settings = Settings ?? RouterSettings.Current;
        host = settings.Host;
        port = settings.SocketPort;
        altPort = settings.SocketAltPort;
        currentPort = ReconnectSchedule.RememberedOrFirst(AppPlayerPrefs.GetInt(Prefs.CurrentPort, port), port, altPort);
        _ = LookUpAsync(host);
    }

    async Task LookUpAsync(string name)
    {
        if (Interlocked.Exchange(ref lookupRunning, 1) == 1)
            return;
        IPAddress[] found;
        try
        {
            found = IPAddress.TryParse(name, out var literal) ? [literal] : await Resolve(name).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            found = [];
        }
        lock (ipAddressLock)
        {
            m_ipAddresses = [.. found];
            Volatile.Write(ref lookupRunning, 0);
            if (m_state == State.Connect)
                Enqueue(tryConnect);
        }
    }

    public void Connect()
    {
        StartLookup();
        lock (ipAddressLock)
        {
            // Cleared even while the look-up runs: its completion starts the attempt, which a
            // Reload before this Connect must not block.
            destroyed = false;
            m_state = State.Connect;
            if (m_ipAddresses is not null)
                TryConnect();
        }
    }

    public bool IsConnected() => m_state == State.Acked;

    public void SendMessageToRouter<T>(T message, bool joinPacket) where T : AppMessage
    {
        if ((m_state != State.Acked && !joinPacket) || m_curClient is not { } client)
            return;
        string json;
        try
        {
            json = WireCodec.EncodeToString(message);
        }
        catch (Exception e) when (e is WireFormatException or InvalidOperationException or NotSupportedException)
        {
            Debug.LogException(e);
            return;
        }
        if (joinPacket)
        {
            client.Send(json);
            return;
        }
        lock (client.SyncRoot)
        {
            if (client.IsSendInProgress() || sendQueue.Count > 0)
                sendQueue.Enqueue(json);
            else
                client.Send(json);
        }
    }

    /// <summary>Base64 text of one frame received elsewhere.</summary>
    public void DataWs(string text)
    {
        if (destroyed || kicked)
            return;
        if (RouterFrames.TryDecode(text, out var bytes))
            Data(bytes);
        else
            Network.CountDroppedFrame();
    }

    public void Error() => Reconnect(false);

    public void Reload()
    {
        destroyed = true;
        m_state = State.None;
        m_hbMissed = 0;
        m_reconnect = 0;
        lock (networkQueue)
            networkQueue.Clear();
        sendQueue.Clear();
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
        m_curClient?.Close();
        m_curClient = null;
        m_oldClient?.Close();
        m_oldClient = null;
        StopHeartbeat();
        CancelInvoke(tryConnect);
    }

    protected override void Update()
    {
        if (destroyed || kicked)
            return;
        if (m_state == State.Acked && m_curClient is { } client)
        {
            lock (client.SyncRoot)
            {
                if (sendQueue.Count > 0 && !client.IsSendInProgress())
                    client.Send(sendQueue.Dequeue());
            }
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

    void Enqueue(Action action)
    {
        lock (networkQueue)
            networkQueue.Enqueue(action);
    }

    void TryConnect()
    {
        if (kicked || destroyed || m_state != State.Connect)
            return;
        m_state = State.Connecting;
        m_curClient?.Close();
        IPAddress? address;
        lock (ipAddressLock)
            address = m_ipAddresses is { Count: > 0 } list ? list[rand.Next(list.Count)] : null;
        var client = new NetworkClient(OnOpenNetwork, OnErrorNetwork, OnDataNetwork);
        m_curClient = client;
        if (address is null)
        {
            // The host name did not resolve (no network when the look-up ran): this attempt fails,
            // and the name is looked up again for the next one.
            Enqueue(() => OnError(client));
            _ = LookUpAsync(host);
        }
        else
            client.Connect(address, currentPort);
        m_hbMissed = 0;
        StartHeartbeat();
    }

    // ----- worker threads -----

    void OnOpenNetwork(NetworkClient client)
    {
        if (!destroyed && !kicked)
            Enqueue(() => OnOpen(client));
    }

    void OnErrorNetwork(NetworkClient client)
    {
        if (!destroyed && !kicked)
            Enqueue(() => OnError(client));
    }

    void OnDataNetwork(NetworkClient client, byte[] data)
    {
        if (!destroyed && !kicked)
            Enqueue(() => OnData(client, data));
    }

    // ----- main thread -----

    void OnOpen(NetworkClient client)
    {
        if (ReferenceEquals(client, m_curClient))
        {
            Open();
            return;
        }
        if (ReferenceEquals(client, m_oldClient))
            m_oldClient = null;
        client.Close();
    }

    void Open()
    {
        if (destroyed || kicked)
            return;
        m_hbMissed = 0;
        m_state = State.Connected;
        m_reconnect = 0;
        AppPlayerPrefs.SetInt(Prefs.CurrentPort, currentPort);
        Network.JoinRouter();
    }

    void OnError(NetworkClient client)
    {
        if (ReferenceEquals(client, m_curClient))
        {
            m_curClient = null;
            Reconnect(false);
        }
        else if (ReferenceEquals(client, m_oldClient))
        {
            m_oldClient = null;
        }
        client.Close();
    }

    void OnData(NetworkClient client, byte[] data)
    {
        if (ReferenceEquals(client, m_curClient))
        {
            Data(data);
            return;
        }
        if (ReferenceEquals(client, m_oldClient))
            m_oldClient = null;
        client.Close();
    }

    public void Data(byte[] bytes)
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
                sendQueue.Clear();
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
                m_oldClient?.Close();
                m_oldClient = m_curClient;
                m_curClient = null;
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
