using Ludo.Client.Rules;

namespace Ludo.Client.Social;

/// <summary>What the match and lobby screens read of the player's social ties; the friends features serve it.</summary>
public interface ISocialState
{
    /// <summary>Whether a seat's player is already a game buddy or a social-network friend.</summary>
    (bool Buddy, bool Friend) BuddyState(PlayerData player);

    /// <summary>Friends online now; 0 when unknown.</summary>
    int OnlineFriendCount { get; }

    /// <summary>Whether the player is signed in with the social network.</summary>
    bool IsFbConnected { get; }

    /// <summary>Tells the status service the player is online ("st", "SS"), with the club's code, the empty text, or null to leave it out.</summary>
    void SetStatus(string fbid, string? clubId) { }
}

/// <summary>No friends known.</summary>
public sealed class NoSocialState : ISocialState
{
    public static readonly NoSocialState Instance = new();

    public (bool Buddy, bool Friend) BuddyState(PlayerData player) => (false, false);

    public int OnlineFriendCount => 0;

    public bool IsFbConnected => false;
}
