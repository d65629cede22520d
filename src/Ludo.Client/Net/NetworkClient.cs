/*
 * Runs one TCP connection from connect to close. Connect starts a background loop that opens the
 * socket, then receives into the splitter, which passes complete frames on through Deliver. Send
 * works beside that loop and shares only the socket and a few int flags with it, read and written
 * atomically. Failures from both paths meet in ReportError, which notifies the owner but leaves
 * the socket open, so the owner still has to call Close.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Ludo.Client.Net;

/// <summary>
/// One TCP connection of the socket transport with its receive buffer and frame splitter.
/// Connecting, receiving and sending complete on worker threads, which call the handlers there.
/// </summary>
public sealed class NetworkClient
{
    public const byte delim = FrameSplitter.Delimiter;
    public const int TimeoutMs = 30_000;

    static int ID;

    readonly string id;
    readonly Action<NetworkClient> onOpen;
    readonly Action<NetworkClient> onError;
    readonly Action<NetworkClient, byte[]> onData;
    readonly FrameSplitter splitter = new();
    Socket? socket;
    int disposed;
    /// <summary>
    /// Set once and never reset, so an instance reports at most one error.
    /// </summary>
    int errorReported;
    int sendInProgress;

    public NetworkClient(Action<NetworkClient> onOpen, Action<NetworkClient> onError, Action<NetworkClient, byte[]> onData)
    {
        this.onOpen = onOpen;
        this.onError = onError;
        this.onData = onData;
        id = Interlocked.Increment(ref ID).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Guards the decision to send now or queue; the transport takes it on the main thread.</summary>
    public object SyncRoot { get; } = new();

    public FrameSplitter Splitter => splitter;

    public override string ToString() => id;

    public void Connect(IPAddress address, int port)
    {
        try
        {
            var s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            {
                NoDelay = true,
                LingerState = new LingerOption(false, 0),
                SendTimeout = TimeoutMs,
                ReceiveTimeout = TimeoutMs,
            };
            // Stored before the task starts, so that Close can reach the socket while it is still
            // connecting.
            socket = s;
            _ = Task.Run(() => RunAsync(s, new IPEndPoint(address, port)));
        }
        catch (Exception)
        {
            ReportError();
        }
    }

    async Task RunAsync(Socket s, IPEndPoint endPoint)
    {
        try
        {
            await s.ConnectAsync(endPoint).ConfigureAwait(false);
        }
        catch (Exception)
        {
            ReportError();
            return;
        }
        // Close may have run during the connect; the owner must not then be told of an open
        // connection.
        if (Volatile.Read(ref disposed) == 1)
            return;
        onOpen(this);
        try
        {
            while (Volatile.Read(ref disposed) == 0)
            {
                // FreeSpace is fetched anew on each pass because Commit moves the write position
                // and may replace the buffer.
                int n = await s.ReceiveAsync(splitter.FreeSpace, SocketFlags.None).ConfigureAwait(false);
                // FreeSpace is never empty, so zero bytes can only mean that the peer has ended
                // its side.
                if (n == 0)
                {
                    ReportError();
                    return;
                }
                splitter.Commit(n, Deliver);
            }
        }
        catch (Exception)
        {
            ReportError();
        }
    }

    void Deliver(byte[] json)
    {
        // One Commit can yield several frames. If the handler closes the client on the first, the
        // rest are discarded here.
        if (Volatile.Read(ref disposed) == 0)
            onData(this, json);
    }

    /// <summary>
    /// Starts sending one frame. The send-in-progress flag is raised before the send starts and
    /// lowered when it completes or fails.
    /// </summary>
    public void Send(string message)
    {
        var s = socket;
        if (s is null || Volatile.Read(ref disposed) == 1)
            return;
        var bytes = FrameSplitter.Frame(message);
        // This is a flag, not a count: with two sends under way, the first to finish would clear
        // it. Callers therefore check IsSendInProgress before sending.
        Interlocked.Exchange(ref sendInProgress, 1);
        ValueTask<int> pending;
        try
        {
            pending = s.SendAsync(bytes.AsMemory(), SocketFlags.None);
        }
        catch (Exception)
        {
            Interlocked.Exchange(ref sendInProgress, 0);
            ReportError();
            return;
        }
        // A send that completes at once lowers the flag here, without the async continuation.
        if (pending.IsCompletedSuccessfully)
        {
            Interlocked.Exchange(ref sendInProgress, 0);
            return;
        }
        _ = FinishSendAsync(pending);
    }

    async Task FinishSendAsync(ValueTask<int> pending)
    {
        try
        {
            await pending.ConfigureAwait(false);
            Interlocked.Exchange(ref sendInProgress, 0);
        }
        catch (Exception)
        {
            Interlocked.Exchange(ref sendInProgress, 0);
            ReportError();
        }
    }

    public bool IsSendInProgress() => Volatile.Read(ref sendInProgress) == 1;

    public void Close()
    {
        // The flag goes up before the socket closes, so the receive or send that this breaks off
        // is not reported as an error. Only the first call gets past this line.
        if (Interlocked.Exchange(ref disposed, 1) == 1)
            return;
        // Shutdown throws on a socket that never connected; each step has its own catch so that
        // Close still runs.
        try { socket?.Shutdown(SocketShutdown.Both); } catch (Exception) { }
        try { socket?.Close(); } catch (Exception) { }
    }

    void ReportError()
    {
        // The receive loop and a send can fail together; the exchange lets only one of them
        // through.
        if (Volatile.Read(ref disposed) == 1 || Interlocked.Exchange(ref errorReported, 1) == 1)
            return;
        onError(this);
    }
}
