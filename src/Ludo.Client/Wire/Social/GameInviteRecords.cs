namespace Ludo.Client.Wire.Social;

/// <summary>Invitation to the table the sender is seated at ("ga"/"GI"); the table itself is not named.</summary>
public class GameInvite
{
    public const string InviteOne = "game-invite";
    public const string InviteClub = "club-game-invite";

    /// <summary><see cref="InviteOne"/> names one friend by "fbid"; <see cref="InviteClub"/> names the club by "CLC".</summary>
    [WireKey("TY")] public string? type;
    [WireKey("CLC")] public string? clubCode;
    [WireKey("fbid")] public string? fbid;
}

public class GameInviteMessage : AppMessage
{
    [WireKey("PY")] public GameInvite? Payload;
}

/// <summary>An invitation to a table, received by the invited player.</summary>
public class Invite
{
    /// <summary>Shown at most once while the application runs.</summary>
    [WireKey("ID")] public long id;
    [WireKey("EX")] public long expiry;

    /// <summary>Gold staked at the table, required to join.</summary>
    [WireKey("RC")] public int roomCost;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("RI")] public string? roomId;
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarId;

    /// <summary>The inviting player.</summary>
    [WireKey("UI")] public string? userId;
}

[WireRoute(Routes.Invite)]
public class InviteMessage : AppMessage
{
    [WireKey("PY")] public Invite? Payload;
}

/// <summary>Redeems another player's code: 8 letters or digits, the referring player's game code.</summary>
public class ReferralCode
{
    [WireKey("RC")] public string? referralCode;
}

public class ReferralCodeMessage : AppMessage
{
    [WireKey("PY")] public ReferralCode? Payload;
}

/// <summary>The answer to a redemption.</summary>
public class ReferralReward
{
    /// <summary>Gems granted on success.</summary>
    [WireKey("RB")] public int referralBonus;

    /// <summary>0: success.</summary>
    [WireKey("EC")] public int errorCode;

    /// <summary>Shown on failure; empty: "STH_WRNG".</summary>
    [WireKey("EM")] public string? errorMessage;
}

[WireRoute(Routes.User, SocialCodes.Referral)]
public class ReferralRewardMessage : AppMessage
{
    [WireKey("PY")] public ReferralReward? Payload;
}

/// <summary>What a shared link invites to ("TY" of <see cref="DeepLinkShare"/>).</summary>
public static class DeepLinkType
{
    public const int GameInvite = 1;
    public const int Referral = 2;
    public const int ClubInvite = 3;
}

/// <summary>The record a shared link carries as the JSON text of its data under "PY"; written by one client, read by another.</summary>
public class DeepLinkShare
{
    /// <summary>Seconds a link stays good after it is made.</summary>
    public const long Lifetime = 3600;

    /// <summary>Unix seconds from which the link is void.</summary>
    [WireKey("EX")] public long expiry;
    [WireKey("RC")] public int roomCost;
    [WireKey("GM")] public int gameMode;
    [WireKey("GT")] public int gameType;
    [WireKey("RT")] public int roomType;
    [WireKey("RI")] public string? roomId;

    /// <summary>Written, never read.</summary>
    [WireKey("FBID")] public string? fbid;
    [WireKey("AV")] public string? avatarId;
    [WireKey("UI")] public string? userID;
    [WireKey("NM")] public string? name;
    [WireKey("BID")] public int badgeID;

    /// <summary><see cref="DeepLinkType"/>.</summary>
    [WireKey("TY")] public int type;
    [WireKey("CLC")] public string? clubCode;
}
