namespace Ludo.Client.Wire.Social;

/// <summary>"PY": the code of the club to join.</summary>
public class ClubJoinRequestMessage : AppMessage
{
    [WireKey("PY")] public string? Payload;
}

/// <summary>The answer to a join request.</summary>
public class ClubJoinRequestAck
{
    public const string Deleted = "1";
    public const string Failed = "2";
    public const string LeaderOfOthers = "3";
    public const string Full = "4";

    [WireKey("UCD")] public UserClubData? usercClubData;

    /// <summary>"1" to "4" are codes; anything else (absent included) is none.</summary>
    [WireKey("ER")] public string? Error;
    [WireKey("CLC")] public string? ClubCode;
    [WireKey("EMSG")] public string? ErrorMsg;
}

[WireRoute(Routes.User, ClubCodes.JoinAck)]
public class ClubJoinRequestAckMessage : AppMessage
{
    [WireKey("PY")] public ClubJoinRequestAck? Payload;
}

/// <summary>Leaves the club (the user's own id) or removes a member (another member's id).</summary>
public class ClubLeaveRequest
{
    [WireKey("CLC")] public string? clubCode;
    [WireKey("ID")] public string? userID;
}

public class ClubLeaveRequestMessage : AppMessage
{
    [WireKey("PY")] public ClubLeaveRequest? Payload;
}

/// <summary>"PY": the user id of the member who left or was removed.</summary>
[WireRoute(Routes.User, ClubCodes.LeaveAck)]
public class ClubLeaveRequestAckMessage : AppMessage
{
    [WireKey("PY")] public string? Payload;
}

public class ClubPromoteDemote
{
    [WireKey("CLC")] public string? clubCode;
    [WireKey("ID")] public string? userID;
    [WireKey("PR")] public bool isPromoted;
}

public class ClubPromoteDemoteMessage : AppMessage
{
    [WireKey("PY")] public ClubPromoteDemote? Payload;
}

/// <summary>"PY": the receiving user's designation.</summary>
[WireRoute(Routes.User, ClubCodes.PromoteDemoteAck)]
public class ClubPromoteDemoteAckMessage : AppMessage
{
    [WireKey("PY")] public int Payload;
}

/// <summary>One friend's club.</summary>
public class ClubStatus
{
    [WireKey("ID")] public string? fbID;
    [WireKey("BID")] public int badgeID;
    [WireKey("DSG")] public int designation;
    [WireKey("CN")] public string? clubName;
    [WireKey("CLC")] public string? clubCode;
}

/// <summary>The friends' clubs as the local cache file keeps them.</summary>
public class ClubStatusList
{
    [WireKey("LI")] public ClubStatus[]? list;
}

/// <summary>The friends' clubs by social-network id.</summary>
[WireRoute(Routes.User, ClubCodes.FriendsClubsAck)]
public class ClubStatusAckMessage : AppMessage
{
    [WireKey("PY")] public Dictionary<string, ClubStatus>? Payload;
}

/// <summary>"PY": the social-network id of the invited friend.</summary>
public class SendClubInviteMessage : AppMessage
{
    [WireKey("PY")] public string? Payload;
}

/// <summary>An invitation into a club.</summary>
public class ClubInvite
{
    /// <summary>Shown at most once.</summary>
    [WireKey("ID")] public long id;

    /// <summary>Unix seconds from which the invitation is void.</summary>
    [WireKey("EX")] public long expiry;
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarId;

    /// <summary>The invited user.</summary>
    [WireKey("UI")] public string? userId;
    [WireKey("CLC")] public string? clubCode;
    [WireKey("BID")] public int badgeId;
}

[WireRoute(Routes.ClubInvite)]
public class ReceiveClubInviteMessage : AppMessage
{
    [WireKey("PY")] public ClubInvite? Payload;
}
