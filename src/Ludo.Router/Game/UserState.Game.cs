using Ludo.TestRouter.Game;

namespace Ludo.TestRouter;

/// <summary>The game service's part of a user's state.</summary>
public sealed partial class UserState
{
    /// <summary>The room the user sits in (a finished one too, until the next join), or null.</summary>
    public Room? Room { get; internal set; }

    /// <summary>The room the user watches, or null.</summary>
    public Room? Watching { get; internal set; }

    /// <summary>The number of the last match message sent to the user.</summary>
    public int MatchSequence { get; internal set; }

    /// <summary>Ids of the rooms the user left before they ended.</summary>
    internal HashSet<string> LeftRooms { get; } = new();
}
