namespace Ludo.Client.Wire.Social;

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
