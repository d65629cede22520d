using System.Net.WebSockets;
using System.Text;
using Ludo.Client.Net;
using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>
/// A bare client of the router for tests of the router itself: a real WebSocket with Base64 text
/// frames, the client's own codec and nothing else. It answers heartbeats unless told not to and
/// keeps every frame it receives; <see cref="Next{T}"/> takes them in order, one by one.
/// </summary>
public sealed class RouterProbe : IDisposable
{
    readonly ClientWebSocket socket = new();
    readonly CancellationTokenSource stop = new();
    readonly List<ReceivedFrame> received = new();
    readonly HashSet<ReceivedFrame> taken = new(ReferenceEqualityComparer.Instance);
    readonly SemaphoreSlim sendGate = new(1, 1);

    /// <summary>Opens the WebSocket; throws when it does not open in time.</summary>
    public RouterProbe(string url, double timeoutSeconds = 20)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        socket.ConnectAsync(new Uri(url), timeout.Token).GetAwaiter().GetResult();
        _ = Task.Run(ReceiveLoop);
    }

    /// <summary>Answer the router's heartbeats (default true).</summary>
    public bool AnswerHeartbeats { get; set; } = true;

    public bool IsOpen => socket.State == WebSocketState.Open && !Closed;

    /// <summary>The router ended the connection (or it broke).</summary>
    public bool Closed { get; private set; }

    public IReadOnlyList<ReceivedFrame> Received
    {
        get { lock (received) return received.ToArray(); }
    }

    /// <summary>Sends the router join and waits for its acknowledgement.</summary>
    public void Join(string userId, string deviceId = "probe-device", double seconds = 20, string fbid = "")
    {
        Send(new RouterJoinMessage
        {
            RouterHeader = Routes.Join,
            Payload = new RouterJoin { userId = userId, deviceId = deviceId, os = 0, clientVersion = 12, fbid = fbid },
        });
        if (NextFrame(Routes.JoinAck, null, seconds) is null)
            throw new TimeoutException($"The router did not acknowledge the join of {userId}.");
    }

    public void Send(AppMessage message) => SendText(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(MessageText.Of(message))));

    public void SendText(string text)
    {
        if (!sendGate.Wait(TimeSpan.FromSeconds(5)))
            return;
        try
        {
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, stop.Token).Wait(TimeSpan.FromSeconds(5));
        }
        catch (Exception) { }
        finally { sendGate.Release(); }
    }

    /// <summary>
    /// The next frame not yet taken with this route (and code, when given), decoded as its message
    /// class by the client's codec; null when none arrives in time.
    /// </summary>
    public T? Next<T>(string route, string? code, double seconds = 5) where T : AppMessage =>
        NextFrame(route, code, seconds) is { } frame ? WireCodec.Decode<T>(frame.Json) : null;

    /// <summary>The next frame not yet taken with this route (and code); null when none arrives in time.</summary>
    public ReceivedFrame? NextFrame(string route, string? code, double seconds = 5)
    {
        ReceivedFrame? found = null;
        ScriptedRouter.WaitFor(() =>
        {
            lock (received)
            {
                found = received.FirstOrDefault(f => !taken.Contains(f) && f.RouterHeader == route && (code is null || f.PayloadURI == code));
                if (found is not null)
                    taken.Add(found);
            }
            return found is not null;
        }, seconds);
        return found;
    }

    /// <summary>True when a frame with this route (and code) arrives, taken or not, within the time.</summary>
    public bool Saw(string route, string? code, double seconds = 0) =>
        ScriptedRouter.WaitFor(() => Received.Any(f => f.RouterHeader == route && (code is null || f.PayloadURI == code)), seconds);

    public bool WaitClosed(double seconds = 5) => ScriptedRouter.WaitFor(() => Closed, seconds);

    async Task ReceiveLoop()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                using var message = new MemoryStream();
                WebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer, stop.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                        return;
                    message.Write(buffer, 0, result.Count);
                }
                while (!result.EndOfMessage);
                string text = Encoding.UTF8.GetString(message.ToArray());
                if (!RouterFrames.TryDecode(text, out var json) || !WireCodec.TryPeekEnvelope(json, out var header))
                    continue;
                var frame = new ReceivedFrame(0, Encoding.UTF8.GetString(json), header.RouterHeader, header.PayloadURI, header.Sequence);
                if (frame.RouterHeader == Routes.Heartbeat && AnswerHeartbeats)
                    Send(RouterFrames.HeartbeatAnswer());
                lock (received)
                    received.Add(frame);
            }
        }
        catch (Exception) { }
        finally
        {
            Closed = true;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { socket.Abort(); } catch (Exception) { }
        socket.Dispose();
    }
}
