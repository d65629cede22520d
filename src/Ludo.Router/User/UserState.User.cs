using Ludo.Client.Wire.Social;

namespace Ludo.TestRouter;

/// <summary>The user service's part of a user's state.</summary>
public sealed partial class UserState
{
    /// <summary>The user's own invite code, handed out at the first login.</summary>
    public string GameCode { get; internal set; } = "";

    public string CountryCode { get; set; } = "US";

    /// <summary>Login replies ("UG") sent to the user.</summary>
    public int Logins { get; internal set; }

    /// <summary>The leaderboard event the user plays in; null: none.</summary>
    public string? LbEventId { get; set; }

    /// <summary>The user's place in that event's group, from 1.</summary>
    public int LbEventRank { get; set; } = 1;

    /// <summary>The result of an event that ended while the user was away; the next login hands it over and grants it.</summary>
    public LbEventRewardAck? RankRewardDue { get; set; }

    /// <summary>The account is banned; the login says so, with <see cref="BanReason"/>.</summary>
    public bool Banned { get; set; }

    public string BanReason { get; set; } = "";

    /// <summary>0 no update, 1 an optional one, 2 a required one, as the login tells the client.</summary>
    public int UpdateApp { get; set; }
}
