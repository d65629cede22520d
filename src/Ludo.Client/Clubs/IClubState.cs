namespace Ludo.Client.Clubs;

/// <summary>What the match screens read of the player's club; the club features serve it.</summary>
public interface IClubState
{
    /// <summary>Whether the signed-in player belongs to a club.</summary>
    bool InClub { get; }

    /// <summary>Club members online, the player included.</summary>
    int OnlineCount { get; }

    /// <summary>After a router re-join: asks again for the members of the club held, when there is one ("us", "CML").</summary>
    void RefetchMembers() { }
}

/// <summary>In no club.</summary>
public sealed class NoClubState : IClubState
{
    public static readonly NoClubState Instance = new();

    public bool InClub => false;

    public int OnlineCount => 0;
}
