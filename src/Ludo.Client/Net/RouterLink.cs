using System.Threading;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The one way to and from the router for one running game: opens the connection through the
/// selected transport, tells whether the router has accepted the client, sends messages, and hands
/// each received frame to the receivers of its declared message. <see cref="Network"/> is its static
/// facade. Main thread only, except <see cref="CountDroppedFrame"/> and <see cref="DroppedFrames"/>.
/// </summary>
/// <remarks>
/// A frame goes, in this order: on "ja" to <see cref="RouterJoinAckHandler"/>; on "ga" with "RCA" or
/// "RJA" to <see cref="RoomCheckAckHandler"/> or <see cref="RoomJoinAckHandler"/> when set, and no
/// further; to the route's watchers (<see cref="OnRoute"/>); on "ga" to <see cref="GameManager.OnMessage"/>,
/// on "ch" to <see cref="ChatManager.OnMessage"/> and on "us" and "st" (one code space) to
/// <see cref="UserManager.OnMessage"/>, and no further; on
/// the other routes it is decoded once as the message its route and code declare
/// (<see cref="WireRouteAttribute"/>) and its payload goes to the receivers of that payload type
/// (<see cref="On{T}(Action{T, AppMessage})"/>), in subscription order. A frame that does not decode
/// is counted as dropped and told to the watchers of its record (<see cref="OnUnreadable{T}"/>). A
/// frame that no record or receiver takes is dropped with one log line per route and code. A
/// receiver that throws is reported to the engine; the other receivers and the connection go on.
/// </remarks>
public sealed class RouterLink
{
    sealed class Receiver(Action<object, AppMessage> run)
    {
        public readonly Action<object, AppMessage> Run = run;
        public bool Removed;
    }

    readonly ServiceMap? services;
    readonly Dictionary<Type, List<Receiver>> receivers = [];
    readonly Dictionary<string, List<Action<AppMessage, byte[]>>> watchers = new(StringComparer.Ordinal);
    readonly Dictionary<Type, List<Action<AppMessage>>> unreadable = [];
    readonly HashSet<(string Route, string Code)> loggedDrops = [];
    long droppedFrames;

    /// <param name="services">Where the signed-in user is found for the router join; none: the stored user id.</param>
    public RouterLink(ServiceMap? services = null) => this.services = services;

    /// <summary>The link of the running engine; null when none runs.</summary>
    public static RouterLink? Current => ClientRoot.Get<RouterLink>();

    // ----- the system's handler slots -----

    /// <summary>When set, receives room-check replies ("ga"/"RCA") instead of their receivers.</summary>
    public Action<RoomCheckAck>? RoomCheckAckHandler { get; set; }

    /// <summary>When set, receives room-join replies ("ga"/"RJA") instead of their receivers.</summary>
    public Action<RoomJoinAck>? RoomJoinAckHandler { get; set; }

    /// <summary>Called on every router acknowledgement, in subscription order, before the receivers of <see cref="RouterJoinAck"/>.</summary>
    public Action? RouterJoinAckHandler { get; set; }

    /// <summary>Called at every reconnection attempt with (heartbeat missed, attempt number from 1).</summary>
    public Action<bool, int>? ReconnectHandler { get; set; }

    /// <summary>Selects the socket transport when <see cref="UseWebSocket"/> is false.</summary>
    public bool UseDotNet { get; set; }

    /// <summary>Selects the WebSocket transport.</summary>
    public bool UseWebSocket { get; set; }

    /// <summary>Frames dropped because they could not be read (bad Base64, bad envelope, bad payload, too long).</summary>
    public long DroppedFrames => Interlocked.Read(ref droppedFrames);

    /// <summary>Counts one dropped frame; callable from any thread.</summary>
    public void CountDroppedFrame() => Interlocked.Increment(ref droppedFrames);

    /// <summary>The routes and codes of the frames nothing took (no record or no receiver), each told once.</summary>
    public IReadOnlyCollection<(string Route, string Code)> UntakenCodes => loggedDrops;

    // ----- receivers -----

    /// <summary>
    /// Receives the payload of every declared message that carries a <typeparamref name="T"/>; dispose to
    /// stop. With a declared message type as <typeparamref name="T"/> the whole message comes, its
    /// payload absent included.
    /// </summary>
    public IDisposable On<T>(Action<T> receiver) where T : class
    {
        ArgumentNullException.ThrowIfNull(receiver);
        return On<T>((payload, _) => receiver(payload));
    }

    /// <summary>Receives each <typeparamref name="T"/> with the envelope it came in (route, code, sequence); dispose to stop.</summary>
    public IDisposable On<T>(Action<T, AppMessage> receiver) where T : class
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (WireTable.RoutesCarrying(typeof(T)) is not { } routes)
            throw new ArgumentException($"No incoming message carries a {typeof(T).Name}: declare its route with [WireRoute].", nameof(receiver));
        if (OnlyOwnedRoutes(routes))
            throw new ArgumentException($"A {typeof(T).Name} comes on the user service's, the match or the chat route, whose one receiver is UserManager.OnMessage, GameManager.OnMessage or ChatManager.OnMessage: give its code a handler there.", nameof(receiver));
        var entry = new Receiver((payload, envelope) => receiver((T)payload, envelope));
        if (!receivers.TryGetValue(typeof(T), out var list))
            receivers[typeof(T)] = list = [];
        list.Add(entry);
        return new Subscription(() =>
        {
            entry.Removed = true;
            list.Remove(entry);
        });
    }

    /// <summary>Whether every route of the messages that carry (or are) a type is the user, status, match or chat route.</summary>
    static bool OnlyOwnedRoutes(IReadOnlyList<string> routes)
    {
        foreach (var route in routes)
            if (route is not (Routes.User or Routes.Status or Routes.Game or Routes.ClubChat)) return false;
        return true;
    }

    /// <summary>
    /// Told of every frame of a declared message carrying a <typeparamref name="T"/> (or being one) that
    /// does not decode, or that comes without the payload its receivers wait for; dispose to stop.
    /// </summary>
    public IDisposable OnUnreadable<T>(Action<AppMessage> receiver) where T : class
    {
        ArgumentNullException.ThrowIfNull(receiver);
        if (!WireTable.IsIncoming(typeof(T)))
            throw new ArgumentException($"No incoming message carries a {typeof(T).Name}: declare its route with [WireRoute].", nameof(receiver));
        if (!unreadable.TryGetValue(typeof(T), out var list))
            unreadable[typeof(T)] = list = [];
        list.Add(receiver);
        return new Subscription(() => list.Remove(receiver));
    }

    /// <summary>How many receivers <typeparamref name="T"/> has.</summary>
    public int ReceiverCount<T>() where T : class => receivers.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    /// <summary>Watches every frame of a route as it came (envelope and JSON), before its gate; dispose to stop.</summary>
    public IDisposable OnRoute(string route, Action<AppMessage, byte[]> watcher)
    {
        ArgumentException.ThrowIfNullOrEmpty(route);
        ArgumentNullException.ThrowIfNull(watcher);
        if (!watchers.TryGetValue(route, out var list))
            watchers[route] = list = [];
        list.Add(watcher);
        return new Subscription(() => list.Remove(watcher));
    }

    sealed class Subscription(Action remove) : IDisposable
    {
        Action? remove = remove;

        public void Dispose()
        {
            remove?.Invoke();
            remove = null;
        }
    }

    // ----- the connection -----

    /// <summary>Selects the WebSocket transport and starts it.</summary>
    public void Connect()
    {
        UseDotNet = true;
        UseWebSocket = true;
        if (UseWebSocket)
            NetworkManagerWebSocket.Instance?.Connect();
        else if (UseDotNet)
            NetworkManager.Instance?.Connect();
        else
            NetworkManagerNative.Instance?.Connect();
    }

    /// <summary>Sends the router join; each transport calls it when its socket opens.</summary>
    public void JoinRouter()
    {
        string? userId = services?.Get<ISignedInUser>()?.UserId;
        var join = new RouterJoinMessage
        {
            RouterHeader = Routes.Join,
            Payload = new RouterJoin
            {
                userId = userId ?? AppPlayerPrefs.GetString(Prefs.UserId),
                deviceId = DeviceManager.GetDeviceId(),
                os = DeviceManager.Os,
                clientVersion = DeviceManager.ClientVersion,
                fbid = AppPlayerPrefs.GetString(Prefs.Fbid),
            },
        };
        SendMessageToRouter(join, true);
    }

    /// <summary>True while the selected transport's connection is acknowledged (and, for WebSocket, open).</summary>
    public bool IsConnected()
    {
        if (UseWebSocket)
            return NetworkManagerWebSocket.Existing?.IsConnected() ?? false;
        if (UseDotNet)
            return NetworkManager.Existing?.IsConnected() ?? false;
        return NetworkManagerNative.Existing?.IsConnected() ?? false;
    }

    /// <summary>
    /// Sends through the selected transport. Before the router's acknowledgement only the join
    /// (<paramref name="joinPacket"/> true) goes out; anything else is dropped.
    /// </summary>
    public void SendMessageToRouter<T>(T message, bool joinPacket = false) where T : AppMessage
    {
        if (UseWebSocket)
            NetworkManagerWebSocket.Existing?.SendMessageToRouter(message, joinPacket);
        else if (UseDotNet)
            NetworkManager.Existing?.SendMessageToRouter(message, joinPacket);
        else
            NetworkManagerNative.Existing?.SendMessageToRouter(message, joinPacket);
    }

    /// <summary>Tells the reconnection receivers of an attempt.</summary>
    public void OnReconnect(bool hbMissed, int attempt)
    {
        if (ReconnectHandler is not { } handler)
            return;
        foreach (var receiver in handler.GetInvocationList())
            Guard(() => ((Action<bool, int>)receiver)(hbMissed, attempt));
    }

    /// <summary>Closes the selected transport's connection until the next <see cref="Connect"/>.</summary>
    public void Reload()
    {
        if (UseWebSocket)
            NetworkManagerWebSocket.Existing?.Reload();
        else if (UseDotNet)
            NetworkManager.Existing?.Reload();
        else
            NetworkManagerNative.Existing?.Reload();
    }

    // ----- received frames -----

    /// <summary>Routes one received frame: <paramref name="message"/> is its envelope, <paramref name="data"/> its UTF-8 JSON. Called by the transports on the main thread.</summary>
    public void Data(AppMessage message, byte[] data)
    {
        if (message.RouterHeader is not { } route)
            return;
        if (route == Routes.JoinAck)
            InvokeRouterJoinAckHandler();
        else if (route == Routes.Game && TakenByRoomSlot(message, data))
            return;
        if (watchers.TryGetValue(route, out var watching))
            foreach (var watcher in watching.ToArray())
                Guard(() => watcher(message, data));
        if (route == Routes.Game)
        {
            if (GameManager.Existing is { } match)
                Guard(() => match.OnMessage(message.Sequence, message.PayloadURI, data));
            return;
        }
        if (route == Routes.ClubChat)
        {
            if (services?.Get<ChatManager>() is { } chat)
                Guard(() => chat.OnMessage(message.PayloadURI, data));
            return;
        }
        if (route is Routes.User or Routes.Status)
        {
            // The user and status services share one code space, which the user manager's code table reads.
            if (UserManager.Existing is { } users)
                Guard(() => users.OnMessage(message.PayloadURI, data));
            return;
        }
        Deliver(message, data);
    }

    /// <summary>Runs the router-join receivers in subscription order.</summary>
    public void InvokeRouterJoinAckHandler()
    {
        if (RouterJoinAckHandler is { } acked)
            foreach (var receiver in acked.GetInvocationList())
                Guard((Action)receiver);
    }

    bool TakenByRoomSlot(AppMessage message, byte[] data) => message.PayloadURI switch
    {
        MatchCodes.RoomCheckAck => Slot<RoomCheckAckMessage, RoomCheckAck>(RoomCheckAckHandler, data, m => m.Payload),
        MatchCodes.RoomJoinAck => Slot<RoomJoinAckMessage, RoomJoinAck>(RoomJoinAckHandler, data, m => m.Payload),
        _ => false,
    };

    /// <summary>Hands a frame to a room slot when one is set; a frame it cannot read is counted as dropped.</summary>
    bool Slot<TMessage, TPayload>(Action<TPayload>? slot, byte[] data, Func<TMessage, TPayload?> payload) where TPayload : class
    {
        if (slot is null)
            return false;
        if (WireCodec.TryDecode<TMessage>(data, out var message) && payload(message) is { } record)
        {
            // The slot's owner reads the room as the match would: a record with numbers the match
            // does not know is refused here too.
            if (Ludo.Client.Match.MatchRecordCheck.Fault(record, null) is { } fault)
            {
                Debug.LogWarning("Refused " + typeof(TPayload).Name + " from the server: " + fault);
                CountDroppedFrame();
            }
            else
                Guard(() => slot(record));
        }
        else
            CountDroppedFrame();
        return true;
    }

    void Deliver(AppMessage message, byte[] data)
    {
        var record = FindRecord(message.RouterHeader!, message.PayloadURI);
        if (record is null)
        {
            if (message.RouterHeader is Routes.Game or Routes.Invite
                or Routes.ClubInvite or Routes.MagicRoll or Routes.ConnectionReplaced)
                LogDropOnce(message, "no record is declared for");
            return;
        }
        var byPayload = Receivers(record.Payload);
        var byMessage = record.Message == record.Payload ? [] : Receivers(record.Message);
        if (byPayload.Length == 0 && byMessage.Length == 0)
        {
            LogDropOnce(message, "no receiver takes");
            return;
        }
        var read = record.ReadMessage(message, data);
        var payload = read is null ? null : record.PayloadOf(read);
        if (read is null || (payload is null && byMessage.Length == 0))
        {
            CountDroppedFrame();
            TellUnreadable(record, message);
            return;
        }
        foreach (var receiver in byMessage)
            if (!receiver.Removed)
                Guard(() => receiver.Run(read, message));
        if (payload is not null)
            foreach (var receiver in byPayload)
                if (!receiver.Removed)
                    Guard(() => receiver.Run(payload, message));
    }

    /// <summary>The record a frame is read as.</summary>
    static IncomingRecord? FindRecord(string route, string? code) => WireTable.FindIncoming(route, code);

    void TellUnreadable(IncomingRecord record, AppMessage envelope)
    {
        Type[] types = record.Message == record.Payload ? [record.Payload] : [record.Payload, record.Message];
        foreach (var type in types)
            if (unreadable.TryGetValue(type, out var list))
                foreach (var receiver in list.ToArray())
                    Guard(() => receiver(envelope));
    }

    /// <summary>One log line per route and code that nothing takes (its feature may come later).</summary>
    void LogDropOnce(AppMessage message, string why)
    {
        if (loggedDrops.Add((message.RouterHeader ?? "", message.PayloadURI ?? "")))
            Debug.Log($"Route {message.RouterHeader} {message.PayloadURI}: {why} it; dropped (told once).");
    }

    Receiver[] Receivers(Type type) => receivers.TryGetValue(type, out var list) ? list.ToArray() : [];

    static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            if (Engine.Current is { } engine)
                engine.Report(e);
            else
                Debug.LogException(e);
        }
    }
}
