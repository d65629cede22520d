using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Match;

/// <summary>
/// The pump's state: the sequence numbers of both sides, the queue of records waiting to be
/// replayed, the gate that lets them out, and the handler of each queued record type. Plain state:
/// the match controller runs it once a frame and the route's gate asks <see cref="Admit"/>.
/// </summary>
public sealed class MatchPump
{
    readonly Dictionary<Type, Action<object>> handlers = [];
    Queue<object> queue = new();

    /// <summary>The sequence number of the last server record taken.</summary>
    public int serverSeq;

    /// <summary>The sequence number of the last record sent.</summary>
    public int clientSeq;

    /// <summary>The gate: queued records are replayed only while it is true.</summary>
    public bool ReadQueue { get; set; }

    /// <summary>Records waiting for the pump, oldest first.</summary>
    public IReadOnlyCollection<object> Records => queue;

    /// <summary>Replays each queued <typeparamref name="T"/> with <paramref name="handle"/>.</summary>
    public void Handles<T>(Action<T> handle) where T : class =>
        handlers[typeof(T)] = record => handle((T)record);

    public void Enqueue(object record) => queue.Enqueue(record);

    /// <summary>Drops every waiting record.</summary>
    public void Clear() => queue.Clear();

    /// <summary>A new match: an empty queue and a closed gate.</summary>
    public void Restart()
    {
        queue = new Queue<object>();
        ReadQueue = false;
    }

    /// <summary>The next sequence number to send.</summary>
    public int NextClientSeq() => ++clientSeq;

    /// <summary>
    /// The match route's gate, for every "ga" frame the room slots did not take: by the match state,
    /// then the sequence check. A gap in the numbers asks <paramref name="reconnect"/> for a room
    /// check instead. Only a frame it lets through is decoded and received.
    /// </summary>
    public bool Admit(AppMessage envelope, MatchState state, Action reconnect)
    {
        int seq = envelope.Sequence;
        string? payloadUri = envelope.PayloadURI;
        var gameState = state.gameState;
        if (!state.isTournament && gameState == GameState.InActive)
            return false;
        if (gameState == GameState.Joining && payloadUri is not (MatchCodes.RoomJoinAck or MatchCodes.RoomCheckAck))
            return false;
        if (gameState == GameState.Reconnecting && payloadUri != MatchCodes.RoomCheckAck)
            return false;
        if (!state.IsRemote)
            return false;
        // Once the match is over the pump has ended and a room check's reply could never be replayed:
        // a gap then only restarts the count, so the messages of the result screen still arrive.
        if (seq >= 2 && seq != serverSeq + 1 && gameState != GameState.Over)
        {
            reconnect();
            return false;
        }
        serverSeq = seq;
        return !string.IsNullOrEmpty(payloadUri);
    }

    /// <summary>
    /// Replays queued records while the gate is open and <paramref name="over"/> does not hold. A
    /// record its handler cannot take is reported and the gate opens again, so the pump never stops
    /// behind an animation that never started.
    /// </summary>
    public void Run(Func<bool> over, Action<Exception> report)
    {
        while (queue.Count > 0 && ReadQueue && !over())
        {
            var record = queue.Dequeue();
            try
            {
                if (handlers.TryGetValue(record.GetType(), out var handle))
                    handle(record);
            }
            catch (Exception e)
            {
                report(e);
                ReadQueue = true;
            }
        }
    }
}
