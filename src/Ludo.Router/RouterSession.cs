using Ludo.Client.Wire;

namespace Ludo.TestRouter;

/// <summary>One client connection as the router's services see it: who joined on it and how the link fares.</summary>
public sealed class RouterSession
{
    internal RouterSession(RouterConnection connection) => Connection = connection;

    public RouterConnection Connection { get; }

    /// <summary>0 for the router's first connection, then 1, 2, ...</summary>
    public int Index => Connection.Index;

    /// <summary>The router join received on this connection, or null before it.</summary>
    public RouterJoin? Join { get; internal set; }

    public UserState? User { get; internal set; }

    /// <summary>The join has been acknowledged ("ja"): requests are answered and heartbeats sent.</summary>
    public bool Acked { get; internal set; }

    /// <summary>While true the router neither answers nor sends anything on this connection, as a hung router.</summary>
    public bool Stalled { get; internal set; }

    /// <summary>Heartbeats sent since the last answer.</summary>
    public int MissedHeartbeats { get; internal set; }

    /// <summary>The router's time of the last heartbeat answer (or of the acknowledgement).</summary>
    public double HeardAt { get; internal set; }

    public bool IsOpen => !Closed && Connection.IsOpen;

    internal bool Closed { get; set; }

    /// <summary>Sends a message on this connection unless it is stalled or gone.</summary>
    public void Send(AppMessage message) => SendText(MessageText.Of(message));

    /// <summary>Sends a message given as its JSON text unless the connection is stalled or gone.</summary>
    public void SendText(string json)
    {
        if (Stalled || !IsOpen)
            return;
        Connection.Send(json);
    }

    public override string ToString() => $"#{Index} {User?.Id ?? "(no join)"}{(Acked ? " acked" : "")}{(Stalled ? " stalled" : "")}";
}
