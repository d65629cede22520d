namespace Ludo.Client.Wire.Social;

/// <summary>The payload codes of the buddy, profile and status records.</summary>
public static class SocialCodes
{
    public const string AddBuddy = "AB";
    public const string RemoveBuddy = "RB";
    public const string Profile = "GP";
    public const string StatusGet = "SG";
    public const string StatusSet = "SS";
    public const string StatusUpdate = "SU";
    public const string Referral = "RC";
}

/// <summary>A game-buddy request about a seat of the running match.</summary>
public class AddBuddy
{
    /// <summary>Sent: the seat asked; relayed: the seat of the player who asks.</summary>
    [WireKey("IN")] public int index;

    /// <summary>Sent: null; relayed: the user id of the player who asks.</summary>
    [WireKey("UI")] public string? userId;
}

/// <summary>Both ways on the match route: the request, and the request the service relays.</summary>
[WireRoute(Routes.Game, SocialCodes.AddBuddy)]
public class AddBuddyMessage : AppMessage
{
    [WireKey("PY")] public AddBuddy? Payload;
}

/// <summary>Removal of a game buddy seated in the running match.</summary>
public class RemoveBuddy
{
    [WireKey("IN")] public int index;
}

public class RemoveBuddyMessage : AppMessage
{
    [WireKey("PY")] public RemoveBuddy? Payload;
}

/// <summary>Removal of a game buddy outside a match.</summary>
public class RemoveBuddyUserserver
{
    [WireKey("BI")] public string? buddyId;
    [WireKey("BF")] public string? buddyFbid;
    [WireKey("fbid")] public string? fbid;
}

public class RemoveBuddyUserserverMessage : AppMessage
{
    [WireKey("PY")] public RemoveBuddyUserserver? Payload;
}

/// <summary>Asks for another player's public profile by the identifiers the sender knows.</summary>
public class GetProfile
{
    [WireKey("UI")] public string? userId;
    [WireKey("fbid")] public string? fbid;
    [WireKey("GC")] public string? gameCode;
}

public class GetProfileMessage : AppMessage
{
    [WireKey("PY")] public GetProfile? Payload;
}

/// <summary>A player's public profile.</summary>
public class Profile
{
    [WireKey("UI")] public string? userId;
    [WireKey("fbid")] public string? fbid;
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarId;
    [WireKey("CO")] public long coins;
    [WireKey("XP")] public int xp;
    [WireKey("GC")] public string? gameCode;
    [WireKey("CC")] public string? countryCode;
    [WireKey("KC")] public int killCount;
    [WireKey("GP")] public int gamesPlayed;
    [WireKey("2GW")] public int twoGamesWon;
    [WireKey("4GW")] public int fourGamesWon;
    [WireKey("TGW")] public int teamGamesWon;
    [WireKey("PGW")] public int privateGamesWon;
    [WireKey("GW")] public int gamesWon;
    [WireKey("WS")] public int winStreak;
    [WireKey("TB")] public int titanBadge;
    [WireKey("TW")] public int tournamentsWon;
    [WireKey("CN")] public string? clubName;
    [WireKey("BID")] public int BadgeID;
    [WireKey("DSG")] public int Designation;

    /// <summary>The wins the profile shows: two-player, four-player, team and private wins.</summary>
    public long TotalWins() => (long)twoGamesWon + fourGamesWon + teamGamesWon + privateGamesWon;

    /// <summary>Total wins over games played in percent; 0 below one game.</summary>
    public float WinRate() => gamesPlayed < 1 ? 0f : (float)TotalWins() / gamesPlayed * 100f;
}

/// <summary>Reaches the user-state handler on the user and the status route alike.</summary>
[WireRoute(Routes.User, SocialCodes.Profile)]
public class ProfileMessage : AppMessage
{
    [WireKey("PY")] public Profile? Payload;
}

/// <summary>Asks for the online status of friends and game buddies and the club's online count.</summary>
public class StatusGet
{
    [WireKey("fbt")] public string? fbToken;
    [WireKey("fbid")] public string? fbid;
    [WireKey("gb")] public bool gameBuddy;
    [WireKey("cid")] public string? clubid;
}

public class StatusGetMessage : AppMessage
{
    [WireKey("PY")] public StatusGet? Payload;
}

/// <summary>Tells the status service the user's social-network id and club.</summary>
public class StatusSet
{
    [WireKey("fbid")] public string? fbid;

    /// <summary>"" in no club; null from the one sender that leaves it out.</summary>
    [WireKey("cid")] public string? clubid;
}

public class StatusSetMessage : AppMessage
{
    [WireKey("PY")] public StatusSet? Payload;
}

/// <summary>Online status of friends and buddies by social-network id, and the club's online count.</summary>
public class StatusUpdate
{
    /// <summary>True: "LS" is the full list.</summary>
    [WireKey("RF")] public bool refresh;

    /// <summary>"online:gameMode:matchType" by social-network id; null when only the count is sent.</summary>
    [WireKey("LS")] public Dictionary<string, string>? list;
    [WireKey("CAC")] public int clubActiveCount;
}

[WireRoute(Routes.User, SocialCodes.StatusUpdate)]
public class StatusUpdateMessage : AppMessage
{
    [WireKey("PY")] public StatusUpdate? Payload;
}
