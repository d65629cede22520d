using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Net;

/// <summary>
/// The static face of the running game's router link (<see cref="RouterLink.Current"/>): every
/// member forwards to it. Without a running engine there is no link: queries answer nothing and
/// everything else is ignored.
/// </summary>
public static class Network
{
    static RouterLink? Link => RouterLink.Current;

    /// <summary>When set, receives room-check replies ("ga"/"RCA") instead of their receivers.</summary>
    public static Action<RoomCheckAck>? RoomCheckAckHandler
    {
        get => Link?.RoomCheckAckHandler;
        set { if (Link is { } link) link.RoomCheckAckHandler = value; }
    }

    /// <summary>When set, receives room-join replies ("ga"/"RJA") instead of their receivers.</summary>
    public static Action<RoomJoinAck>? RoomJoinAckHandler
    {
        get => Link?.RoomJoinAckHandler;
        set { if (Link is { } link) link.RoomJoinAckHandler = value; }
    }

    /// <summary>Called on every router acknowledgement, in subscription order.</summary>
    public static Action? RouterJoinAckHandler
    {
        get => Link?.RouterJoinAckHandler;
        set { if (Link is { } link) link.RouterJoinAckHandler = value; }
    }

    /// <summary>Called at every reconnection attempt with (heartbeat missed, attempt number from 1).</summary>
    public static Action<bool, int>? ReconnectHandler
    {
        get => Link?.ReconnectHandler;
        set { if (Link is { } link) link.ReconnectHandler = value; }
    }

    /// <summary>Selects the socket transport when <see cref="UseWebSocket"/> is false.</summary>
    public static bool UseDotNet
    {
        get => Link?.UseDotNet ?? false;
        set { if (Link is { } link) link.UseDotNet = value; }
    }

    /// <summary>Selects the WebSocket transport.</summary>
    public static bool UseWebSocket
    {
        get => Link?.UseWebSocket ?? false;
        set { if (Link is { } link) link.UseWebSocket = value; }
    }

    /// <summary>Frames dropped because they could not be read (bad Base64, bad envelope, bad payload, too long).</summary>
    public static long DroppedFrames => Link?.DroppedFrames ?? 0;

    /// <summary>Counts one dropped frame; callable from any thread.</summary>
    public static void CountDroppedFrame() => Link?.CountDroppedFrame();

    /// <summary>Selects the WebSocket transport and starts it.</summary>
    public static void Connect() => Link?.Connect();

    /// <summary>Sends the router join; each transport calls it when its socket opens.</summary>
    public static void JoinRouter() => Link?.JoinRouter();

    /// <summary>True while the selected transport's connection is acknowledged (and, for WebSocket, open).</summary>
    public static bool IsConnected() => Link?.IsConnected() ?? false;

    /// <summary>Sends through the selected transport; before the router's acknowledgement only the join goes out.</summary>
    public static void SendMessageToRouter<T>(T message, bool joinPacket = false) where T : AppMessage =>
        Link?.SendMessageToRouter(message, joinPacket);

    /// <summary>Tells the reconnection receivers of an attempt.</summary>
    public static void OnReconnect(bool hbMissed, int attempt) => Link?.OnReconnect(hbMissed, attempt);

    /// <summary>Closes the selected transport's connection until the next <see cref="Connect"/>.</summary>
    public static void Reload() => Link?.Reload();

    /// <summary>Routes one received frame by its header. Called by the transports on the main thread.</summary>
    public static void Data(AppMessage message, byte[] data) => Link?.Data(message, data);
}
