namespace Ludo.Client.Wire.Social;

/// <summary>The leagues, as the league numbers on the wire hold them.</summary>
public enum League
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
    Diamond = 4,
    Champion = 5,
    Titan = 6,
}

/// <summary>One row of the league table.</summary>
public class LeagueData
{
    [WireKey("UI")] public string? userId;
    [WireKey("NM")] public string? name;
    [WireKey("AV")] public string? avatarId;

    /// <summary>The member's score in the season.</summary>
    [WireKey("ER")] public long score;

    /// <summary>Position in the table, 1 at the top.</summary>
    [WireKey("RK")] public int rank;
    [WireKey("XP")] public int xp;

    /// <summary>1 promotion zone, -1 demotion zone, 0 neither; recomputed on arrival.</summary>
    [WireKey("movement")] public int movement;
}

/// <summary>The player's own standing in the league.</summary>
public class LeagueSelf
{
    [WireKey("CO")] public long coins;
    [WireKey("RK")] public int rank;

    /// <summary>The <see cref="League"/> played in; 0 none yet.</summary>
    [WireKey("LG")] public int league;

    /// <summary>Seconds until the season ends.</summary>
    [WireKey("TTL")] public float timeLeft;
}

/// <summary>The outcome of the league season that has just ended for the player.</summary>
public class LeagueResult
{
    /// <summary>The league of the ended season, 1 Bronze to 6 Titan.</summary>
    [WireKey("OL")] public int oldLeague;

    /// <summary>The league of the new season.</summary>
    [WireKey("CL")] public int league;
    [WireKey("GM")] public int gems;
    [WireKey("RK")] public int rank;
    [WireKey("ER")] public long score;
    [WireKey("TB")] public int titanBadge;
}

/// <summary>The player's outcome of the season before.</summary>
public class LeagueLastResult
{
    [WireKey("ER")] public long score;
    [WireKey("RK")] public int rank;

    /// <summary>The league of that season; 0: there was none.</summary>
    [WireKey("LG")] public int league;
}

/// <summary>The whole league answer.</summary>
public class LeagueMember
{
    /// <summary>The table rows in the order received (here "LG" names the list).</summary>
    [WireKey("LG")] public List<LeagueData>? members;
    [WireKey("MY")] public LeagueSelf? self;

    /// <summary>The result of the season just ended; null when none waits.</summary>
    [WireKey("LR")] public LeagueResult? result;
    [WireKey("LLR")] public LeagueLastResult? lastResult;
}

/// <summary>"us"/"LM": asked for with the bare envelope, answered with the league.</summary>
[WireRoute(Routes.User, LeagueMemberMessage.Code)]
public class LeagueMemberMessage : AppMessage
{
    public const string Code = "LM";

    [WireKey("PY")] public LeagueMember? Payload;
}

/// <summary>A tournament's finals notice; nothing sends or reads it.</summary>
public class TournFinalStart
{
    [WireKey("ID")] public long id;
}
