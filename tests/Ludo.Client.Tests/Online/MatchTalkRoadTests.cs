/*
 * Runs a one-against-one match between the headless client and the router and follows chat and
 * emojis in both directions. The test connects, waits for the join to be acknowledged, starts the
 * match, and only then makes the router talk. What arrives is checked in the logs of the board and
 * the HUD and in the stored chat rows; what the client sends is decoded from the frames the router
 * received. Pump waits by running client frames, while WaitFor waits on the router.
 */
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.TestRouter;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// An online match against the local router, headless: the router's player speaks and sends an
/// emoji, a watcher arrives and sends one too, and the user's own line reaches the router.
/// </summary>
public sealed class MatchTalkRoadTests : IDisposable
{
    const float Step = 0.02f;

    readonly LocalRouter _router = new(new RouterOptions { Seed = 4, Pace = 0.002, HeartbeatInterval = 0.1, PlayAwaySeats = false });
    readonly OnlineMatchHost _online;

    public MatchTalkRoadTests()
    {
        _online = new OnlineMatchHost(_router.Settings);
        // M reads _online, so the match host has to exist before the router can beat with its
        // clock.
        _router.BeatWith(M.Host);
    }

    MatchHost M => _online.Match;

    /// <summary>
    /// The client goes first, while the router it is connected to still exists.
    /// </summary>
    public void Dispose()
    {
        _online.Dispose();
        _router.Dispose();
    }

    bool Pump(Func<bool> condition, double seconds = 10) => M.Host.PumpUntil(condition, seconds, Step);

    [Fact]
    public void A_line_and_an_emoji_of_the_other_seat_and_a_watchers_emoji_arrive_and_show()
    {
        Network.Connect();
        Assert.True(Pump(Network.IsConnected), "the router did not acknowledge the join");
        var gm = M.Manager;
        M.Boards.Auto = false;
        gm.Init(MatchHost.Online(GameMode.OneVsOne, RoomType.Classic, cost: 0));
        Assert.True(Pump(() => gm.GetGameState() == GameState.Active && gm.GetGameBoard() != null), "the match did not start");

        var (userId, roomId) = _router.Read(() =>
        {
            // Both Single calls are checks too: one room, and one seat in it with a User. That
            // user's id is what Say and Emote take below, yet the line and the emoji show up under
            // index 2.
            var room = _router.Game.Rooms.Single();
            return (room.Seated.Single(s => s.User != null).User!.Id, room.Id);
        });
        Assert.True(_router.Talk.Say(userId, "GG"));
        Assert.True(_router.Talk.Emote(userId, 6));
        Assert.True(_router.Talk.AddWatcher(roomId, "w7", "3"));
        Assert.True(_router.Talk.WatcherEmoji(roomId, "w7", 2));

        var board = M.Board!;
        // Waits for the two emojis, which were sent after the line and after the watcher was
        // added. The entries for those earlier events are then checked without a wait, which
        // relies on events arriving in the order they were sent.
        Assert.True(Pump(() => board.Log.Contains("NewEmoji 2 6") && M.Hud!.Log.Contains("ShowEmoji w7 2")), "nothing arrived");
        Assert.Contains("NewMessage 2 GG", board.Log);
        Assert.Contains("AddSpectator w7", M.Hud!.Log);
        var row = gm.GetGameData()!.GetGameChatMessages()[0];
        Assert.Equal(("GG", 2, false), (row.message, row.index, row.leftAlign));
        Assert.Equal(gm.GetGameData()!.GetPlayer(2)!.GetName(), row.name);

        Assert.True(gm.Modules.Chat.SendChat("good `luck`"));
        // Counts frames the router received, so its own "GG" is not among them and Single below
        // finds the client's line. The backquotes typed above must have become single quotes by
        // then.
        Assert.True(_router.WaitFor(() => _router.ReceivedOn(Routes.Game, MatchCodes.Chat).Count == 1));
        var sent = WireCodec.Decode<ChatMessage>(_router.ReceivedOn(Routes.Game, MatchCodes.Chat).Single().Json)!.Payload!;
        Assert.Equal("good 'luck'", sent.message);
        Assert.Empty(_router.Faults);
    }
}
