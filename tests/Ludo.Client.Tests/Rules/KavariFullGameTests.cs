/*
 * Plays whole Kavari games from the opening throw to the final ranking, across three rooms and
 * four table sizes. A KavariTable supplies the match and engine, the board answers move requests
 * at random, and the scheduler's simulated clock drives play until an end is reported. The checks
 * then compare ranks, goal counts, closing message, turn log and token index with what the rules
 * require.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

/// <summary>Whole Kavari games on one device, every seat a scripted person, through the engine's own operations.</summary>
public class KavariFullGameTests
{
    public static TheoryData<RoomType, string, int> Games()
    {
        var data = new TheoryData<RoomType, string, int>();
        // The cases take consecutive seeds, 101 to 112, so a failing game can be replayed exactly.
        int seed = 101;
        foreach (var room in new[] { RoomType.Classic, RoomType.Quick, RoomType.KavariLong })
            foreach (var table in new[] { "four", "two", "three", "team" })
                data.Add(room, table, seed++);
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Game_reaches_its_end_with_consistent_ranks(RoomType room, string tableSize, int seed)
    {
        GameMode mode = tableSize switch { "two" => GameMode.OneVsOne, "team" => GameMode.Teamup, _ => GameMode.FourPlayer };
        // The first entry is the local seat. The "three" table leaves seat 0 empty, so play has to
        // start and end correctly without it.
        int[] seats = tableSize switch { "two" => [0, 2], "three" => [1, 3, 2], _ => [0, 1, 2, 3] };
        var table = new KavariTable(room, mode, new Random(seed), tableSize == "three" ? 3 : 0);
        var match = table.Match;
        match.Teamup = tableSize == "team";
        match.OfflineColorIndex = seats[0];
        table.Place(string.Join(" ", seats.Select(s => s + ":0,0,0,0")));
        match.SelfIndex = seats[0];
        var picker = new Random(seed * 31);
        match.Board.PlayAtRandom(picker);

        // Next excludes its upper bound, so both opening values lie in 1 to 6.
        match.GameStart(GameState.Active, seats[0], [picker.Next(1, 7), picker.Next(1, 7)]);
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 1_000_000), $"no game end after {match.Board.Moves} moves");

        Assert.Equal(0, match.Refusals);
        var ranks = match.Ended!.Value.ranks;
        GameEndAssert.RanksConsistent(ranks, seats, tableSize == "team");

        int required = table.Engine.GoalRequired();
        foreach (var seat in match.GetPlayers().Where(p => p.playerState == PlayerState.Completed && tableSize != "team"))
        {
            Assert.Equal(required, seat.goalCount);
            Assert.Equal(required, seat.AllTokens().Count(t => t.position == table.GoalEnd));
        }
        Assert.Equal(ranks[seats[0]] == 1 ? "Well Done!" : "Good Game", match.Ended.Value.message);
        // Every seat took turns; nobody was ever skipped for good.
        foreach (int s in seats.Skip(1))
            Assert.Contains(match.Log, l => l.StartsWith($"TS {s} "));
        match.AssertIndexExact();
    }
}
