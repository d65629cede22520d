using Ludo.Client.Wire.Match;

namespace Ludo.TestRouter.Game;

/// <summary>One seat of a room: a person (a user) or a player the router plays itself.</summary>
public sealed class RoomSeat
{
    internal RoomSeat(int index, UserState? user, string id, string name, string avatarId)
    {
        Index = index;
        User = user;
        Id = id;
        Name = name;
        AvatarId = avatarId;
    }

    public int Index { get; }

    /// <summary>The person on the seat; null for a router player.</summary>
    public UserState? User { get; }

    public string Id { get; }
    public string Name { get; }
    public string AvatarId { get; }

    /// <summary>The person let the turn time run out: the router plays the seat until the person takes it back.</summary>
    public bool Away { get; internal set; }

    /// <summary>The person asked for the seat back during its own turn; it returns at the next turn switch.</summary>
    public bool WantsBack { get; internal set; }

    /// <summary>The person quit the match.</summary>
    public bool Left { get; internal set; }

    /// <summary>The router throws and moves for this seat.</summary>
    public bool RouterPlays => User is null || Away;

    /// <summary>The statistics a router player shows in its profile.</summary>
    internal PlayerStat? Profile { get; set; }

    public override string ToString() => $"seat {Index} {Id}{(User is null ? " (router)" : "")}{(Away ? " away" : "")}{(Left ? " left" : "")}";
}
