/*
 * Plays complete games from GameStart to the end and checks the final state instead of single
 * steps. Games supplies one row per room type and table layout, and the test seats the players,
 * lets the board pick moves at random and runs the scheduler until a result appears. Ranks, goal
 * counts and the closing message are then compared with one another.
 */
using Ludo.Client.Rules;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules;

/// <summary>Whole games on one device, every seat a scripted person, through the engine's own operations.</summary>
public class LudoFullGameTests
{
    public static TheoryData<RoomType, string, int> Games()
    {
        var data = new TheoryData<RoomType, string, int>();
        RoomType[] rooms = [RoomType.Classic, RoomType.Quick, RoomType.Master, RoomType.Arrow, RoomType.QuickArrow, RoomType.QuickClassic];
        string[] tables = ["four", "two", "three", "team"];
        // Each row gets its own fixed seed, 11 to 34 for the 24 combinations, so a failing game
        // can be played again with the same choices.
        int seed = 11;
        foreach (var room in rooms)
            foreach (var table in tables)
                data.Add(room, table, seed++);
        return data;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void Game_reaches_its_end_with_consistent_ranks(RoomType room, string table, int seed)
    {
        var match = new FakeMatch(seed);
        int[] seats;
        switch (table)
        {
            case "two":
                match.Mode = GameMode.OneVsOne;
                seats = [0, 2];
                break;
            case "three":
                match.StoredPlayerCount = 3;
                match.OfflineColorIndex = 1;
                // Colour 1 with three players leaves seat 0 empty. The first entry becomes both
                // the local seat and the starting seat.
                seats = [1, 3, 2];
                break;
            case "team":
                match.Mode = GameMode.Teamup;
                match.Teamup = true;
                seats = [0, 1, 2, 3];
                break;
            default:
                seats = [0, 1, 2, 3];
                break;
        }
        foreach (int s in seats)
            match.Seat(s);
        match.SelfIndex = seats[0];
        var engine = match.UseLudo(room);
        var picker = new Random(seed * 31);
        match.Board.PlayAtRandom(picker);

        match.GameStart(GameState.Active, seats[0], [picker.Next(1, 7), picker.Next(1, 7)]);
        // The limit keeps a game that never ends from hanging the test run.
        Assert.True(match.Scheduler.RunUntil(() => match.Ended != null, 400_000), $"no game end after {match.Board.Moves} moves");

        Assert.Equal(0, match.Refusals);
        var ranks = match.Ended!.Value.ranks;
        GameEndAssert.RanksConsistent(ranks, seats, table == "team");

        // Seats that did not finish may hold any number of goals, so only Completed ones must
        // match the room's requirement.
        foreach (var seat in match.GetPlayers().Where(p => p.playerState == PlayerState.Completed))
        {
            Assert.Equal(engine.GoalRequired(), seat.goalCount);
            Assert.Equal(seat.goalCount, seat.AllTokens().Count(t => t.state == TokenState.Goal));
        }
        Assert.Equal(ranks[seats[0]] == 1 ? "Well Done!" : "Good Game", match.Ended.Value.message);
        match.AssertIndexExact();
    }
}
