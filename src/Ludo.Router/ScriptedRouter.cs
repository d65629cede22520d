using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>One frame the client sent, as the router read it.</summary>
public sealed record ReceivedFrame(int Connection, string Json, string? RouterHeader, string? PayloadURI, int Sequence)
{
    public override string ToString() => $"#{Connection} {Json}";
}

/// <summary>
/// A router on 127.0.0.1 (a free port chosen by the system) for tests: it accepts connections,
/// answers the join ("jo") with "ja" unless told not to, sends heartbeats and scripted replies on
/// cue, drops connections and records every frame the client sent. It speaks either WebSocket
/// (path "/ws", Base64 text frames) or the socket transport's framing (Base64 + 0x60).
/// </summary>
/// <example>
/// <code>
/// using var router = new ScriptedRouter();
/// router.On("us", "UG", (conn, frame) => conn.Send("{\"RH\":\"us\",\"PU\":\"UG\",\"PY\":{}}"));
/// host.Engine.Services.Register(router.Settings);
/// ... Network.Connect(); host.PumpUntil(() => router.Acked);
/// router.Latest!.SendHeartbeat();
/// </code>
/// </example>
public sealed class ScriptedRouter : IDisposable
{
    public enum Framing { WebSocket, Delimited }

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly List<RouterConnection> connections = [];
    readonly ConcurrentQueue<ReceivedFrame> received = new();
    readonly List<(Func<ReceivedFrame, bool> Match, Action<RouterConnection, ReceivedFrame> Reply)> rules = [];
    readonly Timer? heartbeatTimer;

    /// <param name="port">The port to listen on; 0 lets the system choose a free one.</param>
    public ScriptedRouter(Framing framing = Framing.WebSocket, TimeSpan? heartbeatEvery = null, int port = 0)
    {
        Mode = framing;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
        if (heartbeatEvery is { } every)
            heartbeatTimer = new Timer(_ => SendToAll(c => c.SendHeartbeat()), null, every, every);
    }

    public Framing Mode { get; }

    public int Port { get; }

    /// <summary>Answer every join with "ja" (default true). When false, tests call <see cref="RouterConnection.SendAck"/>.</summary>
    public bool AutoAck { get; set; } = true;

    /// <summary>
    /// While true, new WebSocket connections are accepted but their opening handshake is not
    /// answered, so the client's socket stays "connecting" until it is set back to false.
    /// </summary>
    public bool HoldOpens { get; set; }

    int refusals;

    /// <summary>
    /// The next <paramref name="count"/> WebSocket opening handshakes are answered "503 Service
    /// Unavailable" and the connection closed, as a router that turns clients away.
    /// </summary>
    public void RefuseOpens(int count) => Interlocked.Exchange(ref refusals, Math.Max(0, count));

    internal bool TakeRefusal()
    {
        while (true)
        {
            int left = Volatile.Read(ref refusals);
            if (left <= 0)
                return false;
            if (Interlocked.CompareExchange(ref refusals, left - 1, left) == left)
                return true;
        }
    }

    /// <summary>When set, a WebSocket request for any other path is answered "404 Not Found".</summary>
    public string? RequiredPath { get; set; }

    /// <summary>Keep every frame the client sent in <see cref="Received"/> (default true).</summary>
    public bool KeepLog { get; set; } = true;

    /// <summary>Called with every frame the client sent, after the scripted replies, on the connection's thread.</summary>
    public Action<RouterConnection, ReceivedFrame>? FrameReceived { get; set; }

    /// <summary>Called once a connection has ended, on the connection's thread.</summary>
    public Action<RouterConnection>? ConnectionClosed { get; set; }

    /// <summary>Router settings that point every port of every transport at this router.</summary>
    public Ludo.Client.Net.RouterSettings Settings => new()
    {
        Scheme = "ws",
        Host = "127.0.0.1",
        Port = Port,
        AltPort = Port,
        Path = "/ws",
        SocketPort = Port,
        SocketAltPort = Port,
    };

    public IReadOnlyList<RouterConnection> Connections
    {
        get { lock (connections) return connections.ToArray(); }
    }

    public int ConnectionCount
    {
        get { lock (connections) return connections.Count; }
    }

    /// <summary>The newest connection, or null before the first.</summary>
    public RouterConnection? Latest
    {
        get { lock (connections) return connections.Count > 0 ? connections[^1] : null; }
    }

    /// <summary>Every frame the client sent, over all connections, in arrival order.</summary>
    public IReadOnlyList<ReceivedFrame> Received => received.ToArray();

    /// <summary>Frames with this route header (and payload code, when given).</summary>
    public IReadOnlyList<ReceivedFrame> ReceivedOn(string route, string? code = null) =>
        received.Where(f => f.RouterHeader == route && (code is null || f.PayloadURI == code)).ToArray();

    /// <summary>True once the newest connection's join has been acknowledged.</summary>
    public bool Acked => Latest is { AckSent: true };

    /// <summary>Replies to every frame with this route (and code, when given) as the action says.</summary>
    public ScriptedRouter On(string route, string? code, Action<RouterConnection, ReceivedFrame> reply)
    {
        lock (rules)
            rules.Add((f => f.RouterHeader == route && (code is null || f.PayloadURI == code), reply));
        return this;
    }

    /// <summary>Replies to every frame with this route and code with a fixed JSON message.</summary>
    public ScriptedRouter Reply(string route, string code, string replyJson) =>
        On(route, code, (conn, _) => conn.Send(replyJson));

    public void SendToAll(Action<RouterConnection> send)
    {
        foreach (var c in Connections.Where(c => c.IsOpen))
        {
            try { send(c); }
            catch (Exception) { }
        }
    }

    /// <summary>Waits (real time) for the condition; false when it does not hold in time.</summary>
    public static bool WaitFor(Func<bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient tcp;
            try
            {
                tcp = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            tcp.NoDelay = true;
            // A client that stops reading must not hang the test that writes to it.
            tcp.SendTimeout = 5000;
            RouterConnection conn;
            lock (connections)
            {
                conn = new RouterConnection(this, connections.Count, tcp);
                connections.Add(conn);
            }
            _ = Task.Run(() => conn.RunAsync(stop.Token));
        }
    }

    internal void Record(RouterConnection conn, string text)
    {
        string json;
        try
        {
            json = Encoding.UTF8.GetString(Convert.FromBase64String(text));
        }
        catch (FormatException)
        {
            json = text;
        }
        WireCodec.TryPeekEnvelope(Encoding.UTF8.GetBytes(json), out var header);
        var frame = new ReceivedFrame(conn.Index, json, header.RouterHeader, header.PayloadURI, header.Sequence);
        if (KeepLog)
        {
            received.Enqueue(frame);
            conn.Add(frame);
        }
        if (frame.RouterHeader == Routes.Join && AutoAck)
            conn.SendAck();
        List<Action<RouterConnection, ReceivedFrame>> replies;
        lock (rules)
            replies = rules.Where(r => r.Match(frame)).Select(r => r.Reply).ToList();
        foreach (var reply in replies)
            reply(conn, frame);
        FrameReceived?.Invoke(conn, frame);
    }

    public void Dispose()
    {
        heartbeatTimer?.Dispose();
        stop.Cancel();
        listener.Stop();
        foreach (var c in Connections)
            c.Drop();
    }
}

/// <summary>One client connection of the <see cref="ScriptedRouter"/>.</summary>
// The send gate is a plain semaphore (no wait handle is ever made), so nothing is left to dispose.
#pragma warning disable CA1001
public sealed class RouterConnection
#pragma warning restore CA1001
{
    readonly ScriptedRouter router;
    readonly TcpClient tcp;
    readonly SemaphoreSlim sendGate = new(1, 1);
    readonly ConcurrentQueue<ReceivedFrame> received = new();
    WebSocket? socket;
    Stream? stream;
    volatile bool open;
    volatile bool ackSent;

    internal RouterConnection(ScriptedRouter router, int index, TcpClient tcp)
    {
        this.router = router;
        this.tcp = tcp;
        Index = index;
    }

    /// <summary>0 for the first connection of the run, then 1, 2, ...</summary>
    public int Index { get; }

    /// <summary>The request path of a WebSocket connection.</summary>
    public string? Path { get; private set; }

    public bool IsOpen => open;

    /// <summary>True once the connection has opened (it may have ended since).</summary>
    public bool WasOpened { get; private set; }

    public bool AckSent => ackSent;

    public IReadOnlyList<ReceivedFrame> Received => received.ToArray();

    internal void Add(ReceivedFrame frame) => received.Enqueue(frame);

    /// <summary>Sends one message given as its JSON text.</summary>
    public void Send(string json) => SendRaw(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));

    public void Send<T>(T message) where T : AppMessage => Send(WireCodec.EncodeToString(message));

    public void SendAck()
    {
        ackSent = true;
        Send("{\"RH\":\"ja\"}");
    }

    public void SendHeartbeat() => Send("{\"RH\":\"hb\"}");

    /// <summary>Sends the text as one frame as it stands (a WebSocket text message, or the text and the delimiter).</summary>
    public void SendRaw(string text)
    {
        if (router.Mode == ScriptedRouter.Framing.WebSocket)
            Write(ws => ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None));
        else
            SendBytes([.. Encoding.ASCII.GetBytes(text), 0x60]);
    }

    /// <summary>Socket framing only: writes the bytes as they stand, in one write.</summary>
    public void SendBytes(byte[] bytes)
    {
        if (router.Mode != ScriptedRouter.Framing.Delimited)
            throw new InvalidOperationException("Raw bytes need the delimited framing.");
        if (!sendGate.Wait(TimeSpan.FromSeconds(10)))
            return;
        try
        {
            stream?.Write(bytes);
            stream?.Flush();
        }
        catch (Exception) { }
        finally { sendGate.Release(); }
    }

    void Write(Func<WebSocket, Task> send)
    {
        if (socket is not { } ws)
            return;
        if (!sendGate.Wait(TimeSpan.FromSeconds(10)))
            return;
        try
        {
            send(ws).Wait(TimeSpan.FromSeconds(5));
        }
        catch (Exception) { }
        finally { sendGate.Release(); }
    }

    /// <summary>Ends the connection at once, without a closing handshake (the client sees a reset).</summary>
    public void Drop()
    {
        open = false;
        try
        {
            tcp.Client.LingerState = new LingerOption(true, 0);
            tcp.Client.Close();
        }
        catch (Exception) { }
        socket?.Abort();
    }

    /// <summary>Closes the connection with the WebSocket closing handshake (WebSocket framing only).</summary>
    public void Close()
    {
        if (socket is { } ws)
            Write(w => w.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None));
        open = false;
    }

    internal async Task RunAsync(CancellationToken stop)
    {
        try
        {
            stream = tcp.GetStream();
            if (router.Mode == ScriptedRouter.Framing.WebSocket)
            {
                if (!await HandshakeAsync(stream, stop).ConfigureAwait(false))
                {
                    if (refused)
                        await CloseGracefullyAsync(stream).ConfigureAwait(false);
                    Drop();
                    return;
                }
                socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
                open = true;
                WasOpened = true;
                await ReceiveWebSocketAsync(socket, stop).ConfigureAwait(false);
            }
            else
            {
                open = true;
                WasOpened = true;
                await ReceiveDelimitedAsync(stream, stop).ConfigureAwait(false);
            }
        }
        catch (Exception)
        {
        }
        finally
        {
            open = false;
            router.ConnectionClosed?.Invoke(this);
        }
    }

    async Task ReceiveWebSocketAsync(WebSocket ws, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        while (!stop.IsCancellationRequested)
        {
            using var message = new MemoryStream();
            WebSocketReceiveResult result;
            do
            {
                result = await ws.ReceiveAsync(buffer, stop).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                message.Write(buffer, 0, result.Count);
            }
            while (!result.EndOfMessage);
            router.Record(this, Encoding.UTF8.GetString(message.ToArray()));
        }
    }

    async Task ReceiveDelimitedAsync(Stream s, CancellationToken stop)
    {
        var buffer = new byte[64 * 1024];
        var pending = new List<byte>();
        while (!stop.IsCancellationRequested)
        {
            int n = await s.ReadAsync(buffer, stop).ConfigureAwait(false);
            if (n == 0)
                return;
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] == 0x60)
                {
                    router.Record(this, Encoding.ASCII.GetString(pending.ToArray()));
                    pending.Clear();
                }
                else
                {
                    pending.Add(buffer[i]);
                }
            }
        }
    }

    async Task<bool> HandshakeAsync(Stream s, CancellationToken stop)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16 * 1024)
        {
            if (await s.ReadAsync(one, stop).ConfigureAwait(false) == 0)
                return false;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n')
                break;
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var request = lines[0].Split(' ');
        Path = request.Length > 1 ? request[1] : null;
        string? key = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .Where(p => p.Length == 2 && p[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))
            .Select(p => p[1].Trim())
            .FirstOrDefault();
        if (key is null)
            return false;
        if (router.RequiredPath is { } required && Path?.Split('?')[0] != required)
            return await RefuseAsync(s, "404 Not Found", stop).ConfigureAwait(false);
        if (router.TakeRefusal())
            return await RefuseAsync(s, "503 Service Unavailable", stop).ConfigureAwait(false);
        while (router.HoldOpens && !stop.IsCancellationRequested)
            await Task.Delay(5, stop).ConfigureAwait(false);
        // The WebSocket opening handshake fixes SHA-1 for its accept key; it protects nothing.
#pragma warning disable CA5350
        string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
#pragma warning restore CA5350
        string response = "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: " + accept + "\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(response), stop).ConfigureAwait(false);
        return true;
    }

    bool refused;

    async Task<bool> RefuseAsync(Stream s, string status, CancellationToken stop)
    {
        refused = true;
        string response = "HTTP/1.1 " + status + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        await s.WriteAsync(Encoding.ASCII.GetBytes(response), stop).ConfigureAwait(false);
        await s.FlushAsync(stop).ConfigureAwait(false);
        return false;
    }

    /// <summary>Ends the sending side and gives the client a moment to read the answer and close its own.</summary>
    async Task CloseGracefullyAsync(Stream s)
    {
        try
        {
            tcp.Client.Shutdown(SocketShutdown.Send);
            using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            var sink = new byte[256];
            while (await s.ReadAsync(sink, wait.Token).ConfigureAwait(false) > 0) { }
        }
        catch (Exception) { }
    }
}
