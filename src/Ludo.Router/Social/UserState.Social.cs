using Ludo.Client.Wire.Social;
using Ludo.TestRouter.Social;

namespace Ludo.TestRouter;

/// <summary>The social, club and chat services' part of a user's state.</summary>
public sealed partial class UserState
{
    /// <summary>The club the user belongs to; null: none.</summary>
    public RouterClub? Club { get; internal set; }

    /// <summary>The user's rank in that club.</summary>
    public int Designation { get; internal set; } = ClubMemDesignation.MEMBER;

    /// <summary>Donations the user made in the club.</summary>
    public int Donations { get; internal set; }

    /// <summary>The club code the user last told the status service ("SS"); null: never told.</summary>
    public string? StatusClub { get; internal set; }

    /// <summary>Game buddies by social-network id.</summary>
    public HashSet<string> Buddies { get; } = new(StringComparer.Ordinal);

    /// <summary>The last broadcast sequence sent to the user, by chat channel; a page starts it again.</summary>
    public Dictionary<string, int> ChatSequence { get; } = new(StringComparer.Ordinal);

    /// <summary>The user has redeemed a referral code.</summary>
    public bool ReferralClaimed { get; internal set; }

    /// <summary>Reports the user made, as "game code: text".</summary>
    public List<string> Reports { get; } = [];

    /// <summary>The user's membership as the login and the membership check carry it; null in no club.</summary>
    public UserClubData? Membership() => Club is not { } club ? null : new UserClubData
    {
        clubCode = club.Code,
        designation = Designation,
        donations = Donations,
        ClubName = club.Name,
        BadgeID = club.BadgeId,
    };
}
