/*
 * Carries text messages over one connection that is opened once and not reused. Open starts
 * RunAsync on a worker, which connects, starts the send loop as a second task and then stays in
 * the receive loop itself. Outgoing text passes through a channel to the send loop, and results
 * come back as events through Post. Close sets the closed flag and cancels the token, which ends
 * the loops and mutes events still queued. A failure or a close frame from the router only raises
 * an event, so the owner still has to call Close to release the socket.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Ludo.Platform;

namespace Ludo.Client.Net;

/// <summary>
/// <see cref="IWebSocket"/> over <see cref="ClientWebSocket"/>. Connecting, receiving and sending run
/// on worker threads; they only hand finished events to the main-thread queue of the engine that
/// created the socket. A message longer than the receive buffer grows it up to
/// <see cref="MaxMessageBytes"/>; a longer one is skipped and counted, and the link stays up.
/// </summary>
public sealed class WebSocketClient : IWebSocket, IDisposable
{
    public const int InitialBufferBytes = 16 * 1024;
    public const int MaxMessageBytes = 8 * 1024 * 1024;

    readonly Uri uri;
    readonly Action<Action> post;
    readonly int maxMessageBytes;
    readonly ClientWebSocket socket = new();
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// SendLoopAsync must stay the only reader: SingleReader promises it, and ClientWebSocket
    /// allows one outstanding send at a time.
    /// </summary>
    readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    int started;
    /// <summary>
    /// Stays true after the link drops, which is why IsOpen also asks the socket for its state.
    /// </summary>
    volatile bool opened;
    volatile bool closed;

    public event Action<IWebSocket>? OnOpen;
    public event Action<IWebSocket, string>? OnMessage;
    public event Action<IWebSocket, Exception>? OnError;
    public event Action<IWebSocket>? OnClosed;

    /// <param name="uri">"ws://…" or "wss://…".</param>
    /// <param name="post">Hands an action to the main thread; by default the current engine's queue.</param>
    /// <param name="maxMessageBytes">Longest message kept; longer ones are skipped.</param>
    public WebSocketClient(Uri uri, Action<Action>? post = null, int maxMessageBytes = MaxMessageBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxMessageBytes, 1);
        this.uri = uri;
        this.maxMessageBytes = maxMessageBytes;
        if (post is null)
        {
            // Resolved once here, so later events go to this engine's queue even if the current
            // engine changes.
            var engine = Engine.Current ?? throw new InvalidOperationException("A WebSocket client needs a running engine to deliver its events.");
            post = engine.MainThread.Enqueue;
        }
        this.post = post;
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(20);
    }

    public Uri Uri => uri;

    public bool IsOpen => opened && !closed && socket.State == WebSocketState.Open;

    public void Open()
    {
        // Exchange returns the old value: the first call gets 0 and goes on, later ones get 1 and
        // return.
        if (closed || Interlocked.Exchange(ref started, 1) == 1)
            return;
        _ = Task.Run(RunAsync);
    }

    public void Send(string text)
    {
        // Text given before the connection opens or after it closes is dropped silently, not kept
        // for later.
        if (IsOpen)
            outgoing.Writer.TryWrite(text);
    }

    public void Close()
    {
        if (closed)
            return;
        // Set before the cancel and abort, so the exceptions they cause in the loops fail the
        // "when (!closed)" filters and are not reported as errors.
        closed = true;
        outgoing.Writer.TryComplete();
        try { stop.Cancel(); } catch (ObjectDisposedException) { }
        try { socket.Abort(); } catch (Exception) { }
        socket.Dispose();
        stop.Dispose();
    }

    /// <summary>Closes the socket (as <see cref="Close"/>) and frees what it holds.</summary>
    public void Dispose() => Close();

    void Post(Action<WebSocketClient> raise)
    {
        if (closed)
            return;
        post(() =>
        {
            // Checked again on the main thread, because Close may run after the event was queued.
            if (!closed)
                raise(this);
        });
    }

    async Task RunAsync()
    {
        try
        {
            await socket.ConnectAsync(uri, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Post(s => s.OnError?.Invoke(s, e));
            return;
        }
        // Must precede the OnOpen post, or a Send made in that handler could be dropped.
        opened = true;
        Post(s => s.OnOpen?.Invoke(s));
        _ = Task.Run(SendLoopAsync);
        await ReceiveLoopAsync().ConfigureAwait(false);
    }

    async Task SendLoopAsync()
    {
        try
        {
            await foreach (string text in outgoing.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (!closed)
        {
            Post(s => s.OnError?.Invoke(s, e));
        }
        catch (Exception)
        {
            // Closed by us: nothing to report.
        }
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[Math.Min(InitialBufferBytes, maxMessageBytes)];
        try
        {
            while (!closed)
            {
                int held = 0;
                bool tooLong = false;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A full buffer doubles, 16 KiB to 32 KiB and so on, reaching the default 8
                    // MiB after nine steps. At the limit, held returns to 0 and the rest of the
                    // message overwrites the buffer until its end, so the next message starts on a
                    // clean boundary.
                    if (held == buffer.Length)
                    {
                        if (buffer.Length >= maxMessageBytes)
                        {
                            tooLong = true;
                            held = 0;
                        }
                        else
                        {
                            Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxMessageBytes));
                        }
                    }
                    result = await socket.ReceiveAsync(buffer.AsMemory(held), stop.Token).ConfigureAwait(false);
                    held += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Raised only for a close frame from the other side; calling Close raises no
                    // OnClosed.
                    Post(s => s.OnClosed?.Invoke(s));
                    return;
                }
                if (tooLong)
                {
                    Network.CountDroppedFrame();
                    continue;
                }
                string text;
                try
                {
                    // Decoding waits for the whole message, so a character split between two reads
                    // stays intact; the strict decoder throws on invalid bytes instead of
                    // substituting characters.
                    text = new UTF8Encoding(false, true).GetString(buffer, 0, held);
                }
                catch (DecoderFallbackException)
                {
                    Network.CountDroppedFrame();
                    continue;
                }
                Post(s => s.OnMessage?.Invoke(s, text));
            }
        }
        catch (Exception e) when (!closed)
        {
            Post(s => s.OnError?.Invoke(s, e));
        }
        catch (Exception)
        {
            // Closed by us.
        }
    }
}
