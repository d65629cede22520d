using Ludo.Client.Wire.Social;

namespace Ludo.TestRouter;

/// <summary>The competitions' part of a user's state: event streak, gem islands, magic rolls, quests.</summary>
public sealed partial class UserState
{
    /// <summary>First places in a row in the joined event.</summary>
    public int LbEventStreak { get; set; }

    /// <summary>The points the user has won in the joined event.</summary>
    public int LbEventPoints { get; set; }

    /// <summary>The streak is broken and waits for the player's decision.</summary>
    public bool LbEventStreakLost { get; set; }

    /// <summary>The final table of the user's last settled event; null: none played.</summary>
    public LbEventHistoryAck? LbHistory { get; set; }

    /// <summary>The islands owned, by name.</summary>
    public Dictionary<string, IslandData> Islands { get; } = new(StringComparer.Ordinal);

    public int Shovels { get; set; } = 1;
    public int Miners { get; set; } = 1;
    public int Pickaxes { get; set; } = 1;

    /// <summary>Gems in the bucket when <see cref="BucketTime"/> was taken.</summary>
    public double Bucket { get; set; }

    /// <summary>The router's time of the bucket's last count.</summary>
    public double BucketTime { get; set; }

    /// <summary>The island state has been fetched or changed since the login.</summary>
    public bool IslandsFetched { get; set; }

    /// <summary>Stored magic rolls, oldest first: the sender's social id, ":" and a stamp.</summary>
    public List<string> MagicRolls { get; } = [];

    /// <summary>The current set's three dice, 0 for a die not rolled yet.</summary>
    public int[] MagicRolled { get; } = new int[3];

    /// <summary>The two regular quests' ids and progress; null before the service assigns them.</summary>
    public QuestData? Quests { get; set; }
}
