namespace Ludo.Client.Wire.Social;

/// <summary>Whether anyone may join a club; the client only sends the value chosen at creation.</summary>
public static class ClubType
{
    public const int OPEN = 0;
    public const int CLOSE = 1;
}

/// <summary>A member's rank in a club; a smaller value is a higher rank.</summary>
public static class ClubMemDesignation
{
    public const int LEADER = 0;
    public const int COLEADER = 1;
    public const int MEMBER = 2;

    /// <summary>Whether <paramref name="actor"/> may act on a member of rank <paramref name="target"/>: never on the leader, only from above.</summary>
    public static bool CanActOn(int actor, int target) => target != LEADER && actor < target;

    /// <summary>The label of a member row.</summary>
    public static string Label(int designation) => designation switch
    {
        LEADER => "Leader",
        COLEADER => "Co-Leader",
        _ => "Member",
    };
}

/// <summary>The payload codes of the club records on the user route.</summary>
public static class ClubCodes
{
    public const string Create = "CG";
    public const string CreateAck = "CGA";
    public const string Edit = "CE";
    public const string EditAck = "CEA";
    public const string List = "CL";
    public const string ListAck = "CLA";
    public const string Search = "CSE";
    public const string SearchAck = "CSEA";
    public const string Data = "CD";
    public const string DataAck = "CDA";
    public const string Members = "CML";
    public const string MembersAck = "CMLA";
    public const string Member = "MD";
    public const string Membership = "UCD";
    public const string Join = "CJR";
    public const string JoinAck = "CJRA";
    public const string Leave = "CLR";
    public const string LeaveAck = "CLRA";
    public const string PromoteDemote = "CPDR";
    public const string PromoteDemoteAck = "CPDRA";
    public const string FriendsClubs = "CS";
    public const string FriendsClubsAck = "CSA";
    public const string Invite = "CI";
}

/// <summary>One club with its members.</summary>
public class ClubData
{
    /// <summary>Upper case, at most 20 characters.</summary>
    [WireKey("NM")] public string? name;

    /// <summary>The club's identifier everywhere; empty: no club.</summary>
    [WireKey("CLC")] public string? clubCode;
    [WireKey("TY")] public int type;
    [WireKey("BID")] public int badgeID;
    [WireKey("LC")] public string? languageCode;
    [WireKey("CC")] public string? countryCode;
    [WireKey("SIZE")] public int size;
    [WireKey("DESC")] public string? description;
    [WireKey("DO")] public int donation;
    [WireKey("SAG")] public bool switchAskGems;
    [WireKey("SAC")] public bool switchAskCoins;
    [WireKey("SAD")] public bool switchAskDices;
    [WireKey("MCR")] public int ClubMaxCoinReq;
    [WireKey("MDR")] public int ClubMaxDiceReq;
    [WireKey("MGR")] public int ClubMaxGemReq;
    [WireKey("MEM")] public List<MemberData>? memberData;
}

/// <summary>One member of a club.</summary>
public class MemberData
{
    [WireKey("ID")] public string? userID;

    /// <summary>The member's public code: unique within the club.</summary>
    [WireKey("GC")] public string? gameCode;
    [WireKey("name")] public string? name;

    /// <summary><see cref="ClubMemDesignation"/>.</summary>
    [WireKey("DS")] public int Designation;
    [WireKey("TR")] public int Trophies;
    [WireKey("DN")] public int Donations;
    [WireKey("AV")] public string? AvatarID;
}

/// <summary>The signed-in player's own club membership; null or an empty club code: in no club.</summary>
public class UserClubData
{
    [WireKey("CLC")] public string? clubCode;

    /// <summary>0 leader, 1 co-leader, 2 member.</summary>
    [WireKey("DS")] public int designation;
    [WireKey("TR")] public int trophies;
    [WireKey("DN")] public int donations;
    [WireKey("CN")] public string? ClubName;
    [WireKey("BID")] public int BadgeID;
}

/// <summary>The form that creates a club, or edits one (an empty name or description: unchanged).</summary>
public class ClubGet
{
    [WireKey("NM")] public string? name;
    [WireKey("TY")] public int type;
    [WireKey("DESC")] public string? description;
    [WireKey("BID")] public int BadgeID;
    [WireKey("LC")] public string? LanguageCode;
    [WireKey("CC")] public string? CountryCode;
}

/// <summary>The answer to a club creation.</summary>
public class ClubGetAck
{
    [WireKey("UCD")] public UserClubData? ucd;

    /// <summary>0: accepted.</summary>
    [WireKey("ER")] public int errorCode;
    [WireKey("EMSG")] public string? ErrorMsg;
}

/// <summary>The query for one page of recommended clubs.</summary>
public class ClubDataList
{
    [WireKey("LC")] public string? languageCode;
    [WireKey("CC")] public string? countryCode;
    [WireKey("XP")] public int xp;

    /// <summary>0 for the first page, then the number of non-empty pages received.</summary>
    [WireKey("IN")] public int index;
}

public class ClubGetMessage : AppMessage
{
    [WireKey("PY")] public ClubGet? Payload;
}

[WireRoute(Routes.User, ClubCodes.CreateAck)]
public class ClubGetAckMessage : AppMessage
{
    [WireKey("PY")] public ClubGetAck? Payload;
}

public class ClubEditMessage : AppMessage
{
    [WireKey("PY")] public ClubGet? Payload;
}

[WireRoute(Routes.User, ClubCodes.EditAck)]
public class ClubEditAckMessage : AppMessage
{
    [WireKey("PY")] public ClubData? Payload;
}

public class ClubDataListMessage : AppMessage
{
    [WireKey("PY")] public ClubDataList? Payload;
}

[WireRoute(Routes.User, ClubCodes.ListAck)]
public class ClubDataListMessageAck : AppMessage
{
    [WireKey("PY")] public List<ClubData>? Payload;
}

/// <summary>"PY": the search text, upper case.</summary>
public class ClubSearchMessage : AppMessage
{
    [WireKey("PY")] public string? Payload;
}

[WireRoute(Routes.User, ClubCodes.SearchAck)]
public class ClubSearchAckMessage : AppMessage
{
    [WireKey("PY")] public List<ClubData>? Payload;
}

/// <summary>"PY": a club code.</summary>
public class ClubDataRequestMessage : AppMessage
{
    [WireKey("PY")] public string? Payload;
}

[WireRoute(Routes.User, ClubCodes.DataAck)]
public class ClubDataRequestAckMessage : AppMessage
{
    [WireKey("PY")] public ClubData? Payload;
}

/// <summary>"PY": a club code.</summary>
public class MemberDataListMessage : AppMessage
{
    [WireKey("PY")] public string? Payload;
}

[WireRoute(Routes.User, ClubCodes.MembersAck)]
public class MemberDataListAckMessage : AppMessage
{
    [WireKey("PY")] public List<MemberData>? Payload;
}

/// <summary>Both ways: the client names a newcomer by "GC" and "ID"; the service sends the whole member.</summary>
[WireRoute(Routes.User, ClubCodes.Member)]
public class MemberDataMessage : AppMessage
{
    [WireKey("PY")] public MemberData? Payload;
}

/// <summary>Both ways: the client asks with "PY" null; the service answers with the current membership.</summary>
[WireRoute(Routes.User, ClubCodes.Membership)]
public class UserClubDataMessage : AppMessage
{
    [WireKey("PY")] public UserClubData? Payload;
}
