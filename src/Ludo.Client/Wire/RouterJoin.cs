namespace Ludo.Client.Wire;

/// <summary>Payload of the router join, the first message on every new connection.</summary>
public class RouterJoin
{
    [WireKey("UI")] public string? userId;
    [WireKey("DI")] public string? deviceId;
    /// <summary>1 Android, 2 iOS, 0 any other.</summary>
    [WireKey("os")] public int os;
    [WireKey("cv")] public int clientVersion;
    [WireKey("fbid")] public string? fbid;
}

/// <summary>The router join: "RH" "jo", "PU" left null, "SQ" 0.</summary>
public class RouterJoinMessage : AppMessage
{
    [WireKey("PY")] public RouterJoin? Payload;
}

/// <summary>The router accepted the join ("ja", bare envelope); its receivers run after the router-join handlers.</summary>
[WireRoute(Routes.JoinAck)]
public sealed class RouterJoinAck : AppMessage
{
}

/// <summary>The account signed in on another device ("cr", bare envelope); the link has stopped reconnecting for good.</summary>
[WireRoute(Routes.ConnectionReplaced)]
public sealed class ConnectionReplaced : AppMessage
{
}
