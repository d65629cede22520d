using System.Threading;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Debug = Ludo.Client.Core.Debug;

namespace Ludo.Client.Net;

/// <summary>
/// The one way to and from the router: opens the connection, tells whether the router has accepted
/// the client, sends messages and hands every received frame to the component that owns its route.
/// Main thread only, except <see cref="DroppedFrames"/>.
/// </summary>
/// <remarks>
/// Route receivers of components built elsewhere plug into the slots below; a slot left empty
/// drops its route's frames (logged through the shim). Each receiver gets the bare envelope and
/// the frame's UTF-8 JSON, which it decodes again as its own message class. A receiver that throws
/// is reported to the engine; the other receivers and the connection go on.
/// </remarks>
public static class Network
{
    // ----- connection handler slots -----

    /// <summary>When set, receives room-check replies ("ga"/"RCA") instead of <see cref="GameMessageHandler"/>.</summary>
    public static Action<RoomCheckAck>? RoomCheckAckHandler;

    /// <summary>When set, receives room-join replies ("ga"/"RJA") instead of <see cref="GameMessageHandler"/>.</summary>
    public static Action<RoomJoinAck>? RoomJoinAckHandler;

    /// <summary>Called on every router acknowledgement, in subscription order, before the user fetch.</summary>
    public static Action? RouterJoinAckHandler;

    /// <summary>Called at every reconnection attempt with (heartbeat missed, attempt number from 1).</summary>
    public static Action<bool, int>? ReconnectHandler;

    // ----- route receivers of other components -----

    /// <summary>"us" and "st": the user manager's OnMessage(PayloadURI, bytes).</summary>
    public static Action<AppMessage, byte[]>? UserMessageHandler;

    /// <summary>"ch": the club chat service's OnMessage(PayloadURI, bytes).</summary>
    public static Action<AppMessage, byte[]>? ChatMessageHandler;

    /// <summary>"ga" not taken by a room slot: the match controller's OnMessage(Sequence, PayloadURI, bytes).</summary>
    public static Action<AppMessage, byte[]>? GameMessageHandler;

    /// <summary>"iv": game invitation toasts.</summary>
    public static Action<AppMessage, byte[]>? InviteHandler;

    /// <summary>"civ": club invitation toasts.</summary>
    public static Action<AppMessage, byte[]>? ClubInviteHandler;

    /// <summary>"smr": magic rolls received from friends.</summary>
    public static Action<AppMessage, byte[]>? MagicRollHandler;

    /// <summary>"ja", after <see cref="RouterJoinAckHandler"/>: the user manager's FetchUser (once per login).</summary>
    public static Action? FetchUserHandler;

    /// <summary>"cr": shows the replaced-login dialog. The transport has already stopped reconnecting for good.</summary>
    public static Action<ReplacedLoginNotice>? ReplacedLoginHandler;

    /// <summary>The signed-in user's id for the router join, or null before the first login reply.</summary>
    public static Func<string?>? SignedInUserId;

    // ----- transport selection -----

    /// <summary>Selects the socket transport when <see cref="UseWebSocket"/> is false.</summary>
    public static bool UseDotNet;

    /// <summary>Selects the WebSocket transport.</summary>
    public static bool UseWebSocket;

    static long droppedFrames;

    /// <summary>Frames dropped because they could not be read (bad Base64, bad envelope, bad payload, too long).</summary>
    public static long DroppedFrames => Interlocked.Read(ref droppedFrames);

    /// <summary>Counts one dropped frame; callable from any thread.</summary>
    public static void CountDroppedFrame() => Interlocked.Increment(ref droppedFrames);

    /// <summary>Selects the WebSocket transport and starts it.</summary>
    public static void Connect()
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
    public static void JoinRouter()
    {
        string? userId = SignedInUserId?.Invoke();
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
    public static bool IsConnected()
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
    public static void SendMessageToRouter<T>(T message, bool joinPacket = false) where T : AppMessage
    {
        if (UseWebSocket)
            NetworkManagerWebSocket.Existing?.SendMessageToRouter(message, joinPacket);
        else if (UseDotNet)
            NetworkManager.Existing?.SendMessageToRouter(message, joinPacket);
        else
            NetworkManagerNative.Existing?.SendMessageToRouter(message, joinPacket);
    }

    /// <summary>Tells the reconnection receivers of an attempt.</summary>
    public static void OnReconnect(bool hbMissed, int attempt)
    {
        if (ReconnectHandler is not { } handler)
            return;
        foreach (var receiver in handler.GetInvocationList())
            Guard(() => ((Action<bool, int>)receiver)(hbMissed, attempt));
    }

    /// <summary>Closes the selected transport's connection until the next <see cref="Connect"/>.</summary>
    public static void Reload()
    {
        if (UseWebSocket)
            NetworkManagerWebSocket.Existing?.Reload();
        else if (UseDotNet)
            NetworkManager.Existing?.Reload();
        else
            NetworkManagerNative.Existing?.Reload();
    }

    /// <summary>Routes one received frame by its header. Called by the transports on the main thread.</summary>
    public static void Data(AppMessage message, byte[] data)
    {
        switch (message.RouterHeader)
        {
            case Routes.User:
            case Routes.Status:
                Deliver(UserMessageHandler, message, data);
                break;
            case Routes.ClubChat:
                Deliver(ChatMessageHandler, message, data);
                break;
            case Routes.ConnectionReplaced:
                if (ReplacedLoginHandler is { } replaced)
                    Guard(() => replaced(new ReplacedLoginNotice()));
                else
                    Debug.LogWarning("The account signed in elsewhere; no dialog is registered.");
                break;
            case Routes.JoinAck:
                RouterJoinAcked();
                break;
            case Routes.Invite:
                Deliver(InviteHandler, message, data);
                break;
            case Routes.Game:
                GameData(message, data);
                break;
            case Routes.ClubInvite:
                Deliver(ClubInviteHandler, message, data);
                break;
            case Routes.MagicRoll:
                Deliver(MagicRollHandler, message, data);
                break;
            default:
                // Unknown or missing route: dropped.
                break;
        }
    }

    /// <summary>Runs the router-join receivers, then the user fetch.</summary>
    internal static void RouterJoinAcked()
    {
        InvokeRouterJoinAckHandler();
        if (FetchUserHandler is { } fetch)
            Guard(fetch);
    }

    /// <summary>Runs the router-join receivers in subscription order.</summary>
    internal static void InvokeRouterJoinAckHandler()
    {
        if (RouterJoinAckHandler is { } acked)
            foreach (var receiver in acked.GetInvocationList())
                Guard((Action)receiver);
    }

    static void GameData(AppMessage message, byte[] data)
    {
        if (message.PayloadURI == MatchCodes.RoomCheckAck && RoomCheckAckHandler is { } check)
        {
            if (WireCodec.TryDecode<RoomCheckAckMessage>(data, out var ack) && ack.Payload is { } payload)
                Guard(() => check(payload));
            else
                CountDroppedFrame();
            return;
        }
        if (message.PayloadURI == MatchCodes.RoomJoinAck && RoomJoinAckHandler is { } join)
        {
            if (WireCodec.TryDecode<RoomJoinAckMessage>(data, out var ack) && ack.Payload is { } payload)
                Guard(() => join(payload));
            else
                CountDroppedFrame();
            return;
        }
        Deliver(GameMessageHandler, message, data);
    }

    static void Deliver(Action<AppMessage, byte[]>? handler, AppMessage message, byte[] data)
    {
        if (handler is null)
        {
            Debug.Log("No receiver for route " + message.RouterHeader + " " + message.PayloadURI + "; dropped.");
            return;
        }
        foreach (var receiver in handler.GetInvocationList())
            Guard(() => ((Action<AppMessage, byte[]>)receiver)(message, data));
    }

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
