using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The native plug-in transport: the router protocol over the "websockets" library. The library
/// calls back on its own threads; each callback only queues an action for the main thread.
/// </summary>
public class NetworkManagerNative : RouterTransport<NetworkManagerNative>
{
    static readonly TransportQueue networkQueue = new();

    // Kept for the run so that the library may call them at any time.
    static readonly ClientCb onOpenCb = OnOpenNetwork;
    static readonly ClientCb onCloseCb = OnCloseNetwork;
    static readonly ClientCb onErrorCb = OnErrorNetwork;
    static readonly ClientMsgCb onDataCb = OnDataNetwork;

    string scheme = "wss";
    string path = "/ws";
    nint currClient;
    nint oldClient;
    // The ports the two clients were opened on; an attempt may switch currentPort meanwhile.
    int currClientPort;
    int oldClientPort;

    // Settings are read when the component wakes and when it starts.
    public NetworkManagerNative() : base(port: 443, altPort: 80, currentPort: 443) { }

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
        UsePorts(settings.SocketPort, settings.SocketAltPort);
    }

    public void Connect()
    {
        destroyed = false;
        state = State.Connect;
        TryConnect();
    }

    public override void SendMessageToRouter<T>(T message, bool joinPacket)
    {
        if ((state != State.Acked && !joinPacket) || currClient == 0)
            return;
        if (RouterFrames.Encode(message) is not { } text)
            return;
        var bytes = Encoding.UTF8.GetBytes(text);
        NativeWebSockets.Send(currClient, bytes, bytes.Length);
    }

    protected override void ClearPending() => networkQueue.Clear();

    protected override void CloseConnections()
    {
        if (currClient != 0)
            NativeWebSockets.Close(currClient);
        if (oldClient != 0)
            NativeWebSockets.Close(oldClient);
        currClient = 0;
        oldClient = 0;
    }

    protected override void Update()
    {
        if (destroyed || kicked)
        {
            // Nothing the library still reports may act any more.
            networkQueue.Clear();
            return;
        }
        networkQueue.RunAll();
    }

    protected override void TryConnect()
    {
        StopHeartbeat();
        if (kicked || destroyed || state != State.Connect)
            return;
        state = State.Connecting;
        if (currClient != 0)
            NativeWebSockets.Close(currClient);
        // The library takes the bare address; the scheme and path are its own.
        string url = host + ":" + currentPort.ToString(CultureInfo.InvariantCulture);
        currClient = NativeWebSockets.Connect(url, onOpenCb, onCloseCb, onErrorCb, onDataCb);
        currClientPort = currentPort;
        hbMissed = 0;
        StartHeartbeat();
        if (currClient == 0)
            Reconnect(false);
    }

    // ----- library threads -----

    static void Enqueue(Action<NetworkManagerNative> action)
    {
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
        else if (client == oldClient && state is State.Connect or State.Connecting)
        {
            TakeOverOldClient();
            ResumeGivenUp();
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
            if (state is not (State.Connect or State.Connecting))
            {
                oldClient = 0;
                NativeWebSockets.Close(client);
                return;
            }
            // A given-up connection that is still alive takes over as acknowledged.
            state = State.Acked;
            reconnect = 0;
            hbMissed = 0;
            TakeOverOldClient();
            CancelInvoke(tryConnect);
            StartHeartbeat();
            RouterLink.Current?.InvokeRouterJoinAckHandler();
        }
        ReadFrame(bytes);
    }

    protected override void GiveUpCurrent()
    {
        if (oldClient != 0)
            NativeWebSockets.Close(oldClient);
        oldClient = currClient;
        oldClientPort = currClientPort;
        currClient = 0;
    }
}
