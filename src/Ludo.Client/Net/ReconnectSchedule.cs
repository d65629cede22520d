namespace Ludo.Client.Net;

/// <summary>The reconnection timing and port switch shared by the transports.</summary>
public static class ReconnectSchedule
{
    /// <summary>Seconds between two heartbeat checks.</summary>
    public const float HeartbeatInterval = 5f;

    /// <summary>Heartbeat checks without a server heartbeat that a connection survives.</summary>
    public const int MaxMissedHeartbeats = 2;

    /// <summary>Delay of an attempt, given the attempts made before it since the last open: min(0.5 n, 3) s.</summary>
    public static float DelayBefore(int earlierAttempts) => Math.Min(0.5f * Math.Max(0, earlierAttempts), 3f);

    /// <summary>
    /// The port of the attempt numbered <paramref name="attempt"/> (from 1): every third attempt
    /// switches between the two ports.
    /// </summary>
    public static int PortFor(int attempt, int currentPort, int port, int altPort) =>
        attempt % 3 == 0 ? (currentPort == port ? altPort : port) : currentPort;

    /// <summary>A remembered port that is neither of the two becomes the first one.</summary>
    public static int RememberedOrFirst(int remembered, int port, int altPort) =>
        remembered == port || remembered == altPort ? remembered : port;
}
