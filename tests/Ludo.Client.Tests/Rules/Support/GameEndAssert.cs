namespace Ludo.Client.Tests.Rules.Support;

/// <summary>Checks shared by the whole-game tests of both rule sets.</summary>
public static class GameEndAssert
{
    /// <summary>
    /// Empty seats have no rank; the seated ones hold ranks 1..n, or with teams 1 and 2 for the winning
    /// pair (partners) and 4 for both losers.
    /// </summary>
    public static void RanksConsistent(int[] ranks, int[] seats, bool team)
    {
        for (int i = 0; i < 4; i++)
            if (!seats.Contains(i))
                Assert.Equal(0, ranks[i]);
        var seatedRanks = seats.Select(s => ranks[s]).Order().ToArray();
        if (team)
        {
            Assert.Equal([1, 2, 4, 4], seatedRanks);
            int winner = Array.IndexOf(ranks, 1);
            Assert.Equal(2, ranks[(winner + 2) % 4]);
        }
        else
            Assert.Equal(Enumerable.Range(1, seats.Length), seatedRanks);
    }
}
