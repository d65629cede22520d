/*
 * Lets the router play whole matches at high speed for a person who joins and then sends no moves.
 * A probe logs in as "idle", asks for a room and waits for the game end frame, whose ranks, counts
 * and points are checked against the router's user record. The short turn time and AwayAfter = 0
 * let the router take the idle seat over soon, so no test has to make a move. Router state is read
 * through router.Read, and each test ends by checking that the router logged no faults.
 */
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.TestRouter.User;
using static Ludo.Client.Tests.Online.RouterStage;

namespace Ludo.Client.Tests.Online;

/// <summary>The router's own players, through the client's rules, finish every kind of room it opens.</summary>
public sealed class RouterMatchTests
{
    [Theory]
    [InlineData(GameMode.OneVsOne, GameType.Ludo, RoomType.Classic)]
    [InlineData(GameMode.FourPlayer, GameType.Ludo, RoomType.Master)]
    [InlineData(GameMode.FourPlayer, GameType.Ludo, RoomType.Arrow)]
    [InlineData(GameMode.OneVsOne, GameType.Ludo, RoomType.QuickArrow)]
    [InlineData(GameMode.Teamup, GameType.Ludo, RoomType.Quick)]
    [InlineData(GameMode.OneVsOne, GameType.Kavari, RoomType.Classic)]
    public void A_room_whose_person_never_plays_is_played_to_the_end(GameMode mode, GameType game, RoomType roomType)
    {
        // PlayAwaySeats keeps its default here, unlike in the tests where a client plays its own
        // seat; this room only ends if the router plays for the idle person.
        using var router = new LocalRouter(new RouterOptions { Seed = 3, Pace = 0.0001, TurnTime = 0.05f, AwayAfter = 0, HeartbeatInterval = 0.5 });
        using var probe = new RouterProbe(router.Url);
        probe.Join("idle");
        var join = JoinRequest(mode, cost: 50);
        join.Payload!.gameType = (int)game;
        join.Payload.roomType = (int)roomType;
        probe.Send(join);

        var end = probe.Next<GameEndMessage>(Routes.Game, MatchCodes.GameEnd, 30)?.Payload;
        // Heartbeat lines are filtered out before the last 30 are taken, so the failure text shows
        // the game traffic that led up to the stop.
        Assert.True(end != null, $"no game end; faults: {string.Join(" | ", router.Faults)}; refused: {string.Join(" | ", router.Refused)}\n" + string.Join("\n", router.Trace.Where(l => !l.Contains("\"hb\"")).TakeLast(30)));
        // Only one-against-one has two seats; Teamup counts as four like FourPlayer. A rank above
        // 0 marks a placed seat, so the count shows that every seat was ranked.
        int seats = mode == GameMode.OneVsOne ? 2 : 4;
        Assert.Equal(seats, end.ranks!.Count(r => r > 0));
        Assert.Contains(1, end.ranks!);
        Assert.Empty(router.Faults);
        Assert.Empty(router.Refused);
        Assert.Empty(router.Unhandled);
    }

    [Fact]
    public void Two_games_count_towards_the_quests_the_chest_meters_and_the_statistics()
    {
        using var router = new LocalRouter(new RouterOptions { Seed = 5, Pace = 0.0001, TurnTime = 0.05f, AwayAfter = 0, HeartbeatInterval = 0.5 });
        using var probe = new RouterProbe(router.Url);
        probe.Join("idle");
        int kills = 0, goals = 0;
        // Both games run on one link and one user, one after the other, so the totals carry over.
        // With 7 captures and then 6, the expected pairs are (1, 7) and (2, 10), since 13 is
        // capped at 10, while the chest meter and the statistics must show the full 13.
        for (int game = 1; game <= 2; game++)
        {
            probe.Send(JoinRequest(GameMode.FourPlayer, cost: 50));
            var end = probe.Next<GameEndMessage>(Routes.Game, MatchCodes.GameEnd, 30)!.Payload!;
            kills += end.killCount;
            goals += end.goalCount;
            // The default quests: "play_5" and "kill_10"; each game end carries their new progress.
            Assert.Equal((game, Math.Min(kills, 10)), (end.quest1Progress, end.quest2Progress));
        }
        // Without a capture the kill checks would only compare 0 with 0, so the seed has to yield
        // at least one.
        Assert.True(kills > 0, "no capture in two games: pick another seed");
        var user = router.Read(() => router.Users.Find("idle")!);
        Assert.Equal((kills, goals), router.Read(() => (user.Chest.ChestKillMeter, user.Chest.ChestGoalMeter)));
        Assert.Equal((2, kills, goals), router.Read(() => (user.Stats.GamesPlayed, user.Stats.KillCount, user.Stats.GoalCount)));
        Assert.Equal(2, router.Read(() => user.Quests!.quest1!.progress));
        Assert.Empty(router.Faults);
    }

    // The person never plays: a router player holds the seat, and the other seat wins.
    [Fact]
    public void A_lost_event_match_scores_by_the_win_rules_on_both_sides_and_stays_in_the_history()
    {
        using var router = new LocalRouter(new RouterOptions { Seed = 3, Pace = 0.0001, TurnTime = 0.05f, AwayAfter = 0, HeartbeatInterval = 0.5 });
        using var probe = new RouterProbe(router.Url);
        probe.Join("idle");
        // Sends a request on the user route and waits for the answer with the given code. The
        // caller sets PayloadURI on the request, because only the route is filled in here.
        T Ask<T>(AppMessage ask, string code) where T : AppMessage
        {
            ask.RouterHeader = Routes.User;
            probe.Send(ask);
            return probe.Next<T>(Routes.User, code, 30)!;
        }
        // The event is joined before the match that names it in lbEventId; error code 0 means the
        // router accepted.
        Assert.Equal(0, Ask<LbEventJoinAckMessage>(new LbEventJoin { PayloadURI = LbEventJoin.Code, Payload = "win2" }, LbEventJoinAckMessage.Code).Payload!.errorCode);
        var join = JoinRequest(GameMode.OneVsOne, cost: 0);
        join.Payload!.lbEventId = "win2";
        probe.Send(join);
        var end = probe.Next<GameEndMessage>(Routes.Game, MatchCodes.GameEnd, 30)!.Payload!;

        // A first place earns the win points and the first streak step's bonus; the other seat none.
        int winner = Array.IndexOf(end.ranks!, 1);
        // Ranks and points share the seat index. With two seats, 1 - winner is the other one: 0
        // gives 1 and 1 gives 0.
        Assert.Equal(CompetitionService.WinPoints + 10, end.lbPoints![winner]);
        Assert.Equal(0, end.lbPoints[1 - winner]);
        int points = router.Read(() => router.Users.Find("idle")!.LbEventPoints);
        Assert.Contains(points, end.lbPoints);
        // Holds for either result: a win leaves a streak of 1 and adds 0, while a loss leaves 0
        // points and a streak of 0 and adds 1.
        Assert.Equal(1, router.Read(() => router.Users.Find("idle")!.LbEventStreak) + (points == 0 ? 1 : 0));

        var group = Ask<LbEventGetInfoAckMessage>(new LbEventGetInfoMessage { PayloadURI = LbEventGetInfoMessage.Code, Payload = "win2" }, LbEventGetInfoAckMessage.Code).Payload!.members!;
        var own = group.Single(m => m.userID == "idle");
        Assert.Equal((points, CompetitionService.PlaceFor(points)), (own.score, own.rank));
        // Sorting by score and sorting by rank must give the same order of members. Both sorts are
        // stable, so members with equal scores keep their list order, and a later one may not have
        // a better rank.
        Assert.Equal(group.OrderByDescending(m => m.score).Select(m => m.userID), group.OrderBy(m => m.rank).Select(m => m.userID));

        // Read is used to write here, so the event time changes in the same place where router
        // state is read. It must come before the reward request; the history is asked for last and
        // must still hold the score.
        router.Read(() => router.Accounts.EventTime = 7300);
        Assert.Equal(0, Ask<LbEventRewardAckMessage>(new LbEventRewardMessage { PayloadURI = LbEventRewardMessage.Code, Payload = "win2" }, LbEventRewardAckMessage.Code).Payload!.errorCode);
        var history = Ask<LbEventHistoryAckMessage>(new AppMessage { PayloadURI = LbEventHistory.RequestCode }, LbEventHistoryAckMessage.Code).Payload!;
        Assert.Equal((0, 0), (history.errorCode, history.winType));
        Assert.Equal(points, history.lbEventMembers!.Single(m => m.userID == "idle").score);
        Assert.Empty(router.Faults);
    }

    [Fact]
    public void Under_one_seed_the_router_plays_the_same_match_and_under_another_a_different_one()
    {
        // A person who never plays: the router takes the seat over and plays all four to the end.
        static string[] Match(int seed)
        {
            // Each run has its own router and probe, which lets the runs go in parallel below.
            using var router = new LocalRouter(new RouterOptions { Seed = seed, Pace = 0.0001, TurnTime = 0.05f, AwayAfter = 0, HeartbeatInterval = 0.5 });
            using var probe = new RouterProbe(router.Url);
            probe.Join("idle");
            probe.Send(JoinRequest(GameMode.FourPlayer, cost: 50));
            Assert.NotNull(probe.Next<GameEndMessage>(Routes.Game, MatchCodes.GameEnd, 30));
            Assert.Empty(router.Faults);
            // Compares the raw text of the game frames, so any field that varies between runs of
            // one seed would fail the test. Heartbeats travel on another route and are left out,
            // as their number depends on timing.
            return probe.Received.Where(f => f.RouterHeader == Routes.Game).Select(f => f.Json).ToArray();
        }

        // AsOrdered keeps the results in the order of the seeds although the runs overlap: 0 and 1
        // are the two runs of seed 5, and 2 is seed 6.
        string[][] runs = [.. new[] { 5, 5, 6 }.AsParallel().AsOrdered().Select(Match)];
        Assert.Equal(runs[0], runs[1]);
        Assert.NotEqual(runs[0], runs[2]);
        Assert.Contains(runs[0], json => json.Contains("\"PU\":\"CB\""));
    }
}
