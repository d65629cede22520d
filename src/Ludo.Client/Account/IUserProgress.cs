namespace Ludo.Client.Account;

/// <summary>What the match screens read of the signed-in player's progress; the user's state serves it.</summary>
public interface IUserProgress
{
    /// <summary>Games the signed-in player has finished (the own gift button waits for the first).</summary>
    int GamesPlayed { get; }

    /// <summary>The level text of an experience ("Level 3 (Rookie)"); empty when no level table is loaded.</summary>
    string LevelInfo(int xp);
}

/// <summary>Nobody signed in: no games, no levels.</summary>
public sealed class NoUserProgress : IUserProgress
{
    public static readonly NoUserProgress Instance = new();

    public int GamesPlayed => 0;

    public string LevelInfo(int xp) => "";
}

/// <summary>The signed-in player's games from the user state, and levels from the built-in level table.</summary>
public sealed class UserProgress(ISignedInUser signedIn, Func<ConfigManager?> config) : IUserProgress
{
    public int GamesPlayed => signedIn.User?.gameStat.gamesPlayed ?? 0;

    public string LevelInfo(int xp)
    {
        if (config() is not { } levels || levels.GetLevelConfig().levels is not { Count: > 0 }) return "";
        int level = levels.GetLevelForXp(xp);
        return "Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + levels.GetSignForLevel(level) + ")";
    }
}
