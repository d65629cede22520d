using System.Net;
using Ludo.Client.Wire;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The socket transport: the router protocol over plain TCP, frames split on 0x60. Socket work
/// runs on worker threads, which only queue actions for the main thread; outgoing messages wait
/// in a send queue while a send is in progress and leave one per frame.
/// </summary>
public class NetworkManager : RouterTransport<NetworkManager>
{
    readonly Random rand = new();
    readonly object ipAddressLock = new();
    List<IPAddress>? m_ipAddresses;
    NetworkClient? m_curClient;
    NetworkClient? m_oldClient;
    readonly TransportQueue networkQueue = new();
    readonly Queue<string> sendQueue = new();
    bool lookupStarted;
    int lookupRunning;

    // Settings are read when the component starts.
    public NetworkManager() : base(port: 443, altPort: 80, currentPort: 443) { }

    public int MissedHeartbeats => hbMissed;
    public int QueuedSends => sendQueue.Count;

    /// <summary>Resolves the router's host name; the system's resolver by default. Runs on a worker thread or inline.</summary>
    internal Func<string, Task<IPAddress[]>> LookUpHost { get; set; } = name => Dns.GetHostAddressesAsync(name);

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
        UsePorts(settings.SocketPort, settings.SocketAltPort);
        _ = LookUpAsync(host);
    }

    async Task LookUpAsync(string name)
    {
        if (Interlocked.Exchange(ref lookupRunning, 1) == 1)
            return;
        IPAddress[] found;
        try
        {
            found = IPAddress.TryParse(name, out var literal) ? [literal] : await LookUpHost(name).ConfigureAwait(false);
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
            if (state == State.Connect)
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
            state = State.Connect;
            if (m_ipAddresses is not null)
                TryConnect();
        }
    }

    public override void SendMessageToRouter<T>(T message, bool joinPacket)
    {
        if ((state != State.Acked && !joinPacket) || m_curClient is not { } client)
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
        ReadFrame(text);
    }

    public void Error() => Reconnect(false);

    protected override void ClearPending()
    {
        networkQueue.Clear();
        sendQueue.Clear();
    }

    protected override void CloseConnections()
    {
        m_curClient?.Close();
        m_curClient = null;
        m_oldClient?.Close();
        m_oldClient = null;
    }

    protected override void Update()
    {
        if (destroyed || kicked)
            return;
        if (state == State.Acked && m_curClient is { } client)
        {
            lock (client.SyncRoot)
            {
                if (sendQueue.Count > 0 && !client.IsSendInProgress())
                    client.Send(sendQueue.Dequeue());
            }
        }
        networkQueue.RunAll();
    }

    void Enqueue(Action action)
    {
        networkQueue.Enqueue(action);
    }

    protected override void TryConnect()
    {
        if (kicked || destroyed || state != State.Connect)
            return;
        state = State.Connecting;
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
        hbMissed = 0;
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
            if (!destroyed && !kicked)
                Open();
            return;
        }
        if (ReferenceEquals(client, m_oldClient))
            m_oldClient = null;
        client.Close();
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

    /// <summary>The JSON of one frame received elsewhere.</summary>
    public void Data(byte[] bytes) => ReadFrame(bytes);

    protected override void OnJoinAcked() => sendQueue.Clear();

    protected override void GiveUpCurrent()
    {
        m_oldClient?.Close();
        m_oldClient = m_curClient;
        m_curClient = null;
    }
}
