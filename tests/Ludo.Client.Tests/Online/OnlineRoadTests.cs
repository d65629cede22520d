using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// A whole online match, headless, from the room join to the game end: the client's match controller
/// and a board that plays the local person's part, over a real WebSocket to the local router, whose
/// player sits opposite. The link breaks once in the middle; the client reconnects, checks the room
/// and plays on to the end.
/// </summary>
public sealed class OnlineRoadTests : IDisposable
{
    // Clock seconds per frame: the client's own waits (animations, retries, the heartbeat check) run
    // about ten times faster than real time, so the router beats faster too.
    const float Step = 0.02f;

    readonly LocalRouter router = new(new RouterOptions
    {
        Seed = 11,
        Pace = 0.002,
        HeartbeatInterval = 0.1,
        PlayAwaySeats = false,
    });
    readonly OnlineMatchHost online;

    public OnlineRoadTests()
    {
        online = new OnlineMatchHost(router.Settings);
        router.BeatWith(m.Host);
    }

    MatchHost m => online.Match;

    public void Dispose()
    {
        online.Dispose();
        router.Dispose();
    }

    bool Pump(Func<bool> condition, double seconds = 10) => m.Host.PumpUntil(condition, seconds, Step);

    [Fact]
    public void A_match_against_the_router_survives_a_broken_link_and_ends_with_ranks_and_prizes()
    {
        int throws = 0;
        router.DropAfter(f => f.RouterHeader == Routes.Game && f.PayloadURI == MatchCodes.DiceRoll && ++throws == 3);
        Network.Connect();
        Assert.True(Pump(Network.IsConnected), "the router did not acknowledge the join");

        var gm = m.Manager;
        gm.Init(MatchHost.Online(GameMode.OneVsOne, RoomType.Quick, cost: 100));
        Assert.True(Pump(() => gm.GetGameState() == GameState.Over, 90), Why("the match did not end"));

        // The link broke once, after the local person's third throw, and the room came back by a room check.
        Assert.Equal(2, router.Wire.ConnectionCount);
        var checks = router.ReceivedOn(Routes.Game, MatchCodes.RoomCheck);
        Assert.NotEmpty(checks);
        Assert.All(checks, c => Assert.Equal(1, c.Connection));
        Assert.Equal(1, router.ReceivedOn(Routes.Game, MatchCodes.RoomJoin).Single().Sequence);

        // Client and router agree on the end: the ranks, every token, and the money.
        var room = router.Read(() => router.Game.Rooms.Single());
        var (ranks, tokens, user) = router.Read(() => (room.Ranks!, Positions(room.Data), room.SeatList[0]!.User!));
        m.Host.Advance(1f);
        Assert.Equal(ranks, m.Matching!.GameEnd!.Value.ranks);
        Assert.Equal(tokens, Positions(gm.GetGameData()!));
        Assert.Equal(router.Read(() => user.Gold), m.Account.Gold);
        Assert.Equal(ranks[0] == 1 ? [-100L, 200L] : [-100L, 0L], m.Account.CoinUpdates);
        Assert.Equal(1, router.Read(() => user.Stats.GamesPlayed));
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));

        Assert.Empty(router.Faults);
        Assert.Empty(router.Refused);
        Assert.Empty(router.Unhandled);
        Assert.Empty(m.Host.Errors);
    }

    static string Positions(GameData data) =>
        string.Join(" ", data.GetPlayers().OrderBy(p => p.index).Select(p => $"{p.index}:" + string.Join(",", p.AllTokens().Select(t => t.position))));

    string Why(string what) =>
        $"{what}: state {m.Manager.GetGameState()}, router faults [{string.Join(" | ", router.Faults)}], refused [{string.Join(" | ", router.Refused)}], "
        + $"last frames: {string.Join(" ", router.Received.TakeLast(8).Select(f => f.PayloadURI ?? f.RouterHeader))}";
}
