namespace Ludo.Client.Wire;

/// <summary>
/// The envelope and the base of every message class. Concrete messages add their payload under "PY"
/// (or a few records their members flat); the envelope's members are always written last.
/// </summary>
public class AppMessage
{
    /// <summary>Route of the message (<see cref="Routes"/>).</summary>
    [WireKey("RH")] public string? RouterHeader;

    /// <summary>Payload code: the operation within the route.</summary>
    [WireKey("PU")] public string? PayloadURI;

    /// <summary>On match messages the sender's running count; 0 elsewhere.</summary>
    [WireKey("SQ")] public int Sequence;
}

/// <summary>The route headers carried in "RH".</summary>
public static class Routes
{
    /// <summary>Router join, client to router.</summary>
    public const string Join = "jo";
    /// <summary>Acknowledgement of the join.</summary>
    public const string JoinAck = "ja";
    /// <summary>Heartbeat from the router.</summary>
    public const string Heartbeat = "hb";
    /// <summary>Heartbeat answer: bare envelope with PU "".</summary>
    public const string HeartbeatAnswer = "ha";
    /// <summary>The same account logged in elsewhere.</summary>
    public const string ConnectionReplaced = "cr";
    public const string User = "us";
    public const string Status = "st";
    public const string ClubChat = "ch";
    /// <summary>Rooms and matches.</summary>
    public const string Game = "ga";
    public const string Invite = "iv";
    public const string ClubInvite = "civ";
    public const string MagicRoll = "smr";
}
