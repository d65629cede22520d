namespace Ludo.Client.Wire.User;

/// <summary>
/// The server's configuration sets, an int on the wire: the "TY" of a <see cref="GetConfig"/> and the
/// keys of the login reply's version map.
/// </summary>
public enum ConfigType
{
    None = 0,
    Spin = 1,
    League = 2,
    AdReward = 3,
    DiceCollection = 4,
    Tournament = 5,
    GemIsland = 6,
    ClubBadges = 7,
    Gift = 8,
    Vault = 9,
    TokenBoostStore = 10,
    MagicRoll = 11,
}

/// <summary>The request for one configuration set ("us"/"GC"); every member is always written.</summary>
public class GetConfig
{
    /// <summary>The requested set, a <see cref="ConfigType"/> value as the login's version map lists it.</summary>
    [WireKey("TY")] public int type;

    /// <summary>The client platform: 1 Android, 2 iOS, 0 any other.</summary>
    [WireKey("os")] public int os;
    [WireKey("cv")] public int clientVersion;
}

public class GetConfigMessage : AppMessage
{
    public const string Code = "GC";

    [WireKey("PY")] public GetConfig? Payload;
}
