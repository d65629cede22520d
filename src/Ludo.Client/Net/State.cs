namespace Ludo.Client.Net;

/// <summary>Connection state of a router transport.</summary>
public enum State
{
    None = 0,
    /// <summary>An attempt is due.</summary>
    Connect = 1,
    /// <summary>The socket exists and is not open yet.</summary>
    Connecting = 2,
    /// <summary>The socket is open and the router join has been sent.</summary>
    Connected = 3,
    /// <summary>The router has acknowledged the join.</summary>
    Acked = 4,
}
