/*
 * Runs the match controller against a scripted router over a real socket, from the room join to
 * the game end, and through a dropped connection. The test plays the server: a handler answers the
 * join, Send pushes numbered frames, and Pump runs the engine until a condition holds. The
 * RecordingBoard plays the local person, so throws and moves for seat 0 come from it, while seat 2
 * moves by server frames. Results are read from the board log, the account recorder and the frames
 * the router received.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Match.Support;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Match;

/// <summary>A whole online match against the scripted router over a real WebSocket.</summary>
public sealed class OnlineMatchTests : IDisposable
{
    readonly ScriptedRouter router = new();
    readonly OnlineMatchHost online;
    /// <summary>
    /// Last sequence number used by the server side; the client numbers its own frames separately.
    /// </summary>
    int serverSeq;

    /// <summary>
    /// The router field is initialised before this body runs, so its settings are ready for the
    /// host.
    /// </summary>
    public OnlineMatchTests() => online = new OnlineMatchHost(router.Settings);

    MatchHost m => online.Match;

    public void Dispose()
    {
        // The client side goes first, so its network link is reset while the router still exists.
        online.Dispose();
        router.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so after a reconnection it gives the new connection; there must have
    /// been one before the first use.
    /// </summary>
    RouterConnection Conn => router.Latest!;

    void Send<T>(T message, string code) where T : AppMessage
    {
        message.RouterHeader = Routes.Game;
        message.PayloadURI = code;
        // Incremented before use: after the join reply set the counter to 1, the game start goes
        // out as 2.
        message.Sequence = ++serverSeq;
        Conn.Send(message);
    }

    ReceivedFrame[] Sent(string code) => router.ReceivedOn(Routes.Game, code).ToArray();

    /// <summary>
    /// The limit is in real seconds because frames cross a real socket, which engine time alone
    /// would not wait for.
    /// </summary>
    bool Pump(Func<bool> condition) => m.Host.PumpUntil(condition, realSeconds: 10);

    [Fact]
    public void Join_start_throws_and_moves_of_two_seats_turn_switches_and_the_game_end()
    {
        var players = new[]
        {
            Seat.Info(0, "me", PlayerType.Self, positions: [56, 20]),
            Seat.Info(2, "them", PlayerType.Remote, positions: [30, 35]),
        };
        router.On(Routes.Game, MatchCodes.RoomJoin, (conn, _) =>
        {
            // Matches the Sequence of 1 in the reply below, so that the next Send continues with
            // 2.
            serverSeq = 1;
            conn.Send(new RoomJoinAckMessage
            {
                RouterHeader = Routes.Game,
                PayloadURI = MatchCodes.RoomJoinAck,
                Sequence = 1,
                Payload = new RoomJoinAck
                {
                    roomId = "r-online",
                    coins = 900,
                    gems = 12,
                    roomCost = 100,
                    roomType = (int)RoomType.Quick,
                    gameMode = (int)GameMode.OneVsOne,
                    gameType = (int)GameType.Ludo,
                    players = players,
                },
            });
        });
        Network.Connect();
        Assert.True(Pump(Network.IsConnected), "the router did not acknowledge the join");

        var gm = m.Manager;
        gm.Init(MatchHost.Online(GameMode.OneVsOne, RoomType.Quick));
        Assert.True(Pump(() => gm.GetGameState() == GameState.Matching && gm.GetGameData()!.GetPlayers().Count == 2), "no room join reply");
        // The board hands itself over from its own Start, so m.Board is read after the controller
        // has it.
        Assert.True(Pump(() => gm.GetGameBoard() != null));
        var board = m.Board!;
        Assert.Equal("r-online", AppPlayerPrefs.GetString(Prefs.RoomId));

        // The other seat starts, throws a 4 and picks its second token.
        Send(new GameStartMessage { Payload = new GameStart { gameState = (int)GameState.Active, activeIndex = 2, turnTime = 20, playerCount = 2, dices = [4, 1] } }, MatchCodes.GameStart);
        Assert.True(Pump(() => gm.GetGameState() == GameState.Active));
        // The room cost of 100 is taken when play starts, not at the join.
        Assert.Equal([-100L], m.Account.CoinUpdates);
        Send(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 2, numDices = 1 } }, MatchCodes.DiceRoll);
        Send(new TokenMoveMessage { Payload = new TokenMove { activeIndex = 2, tokenIndex = 1, num = 4, start = 35 } }, MatchCodes.TokenMove);
        // Moves rises when the walk begins; its end is reported an animation time later, so the
        // next frame may arrive while the token is still walking.
        Assert.True(Pump(() => board.Moves == 1));
        // Token 1 of seat 2 stood on 35 and the throw of 4 takes it to 39.
        Assert.Contains("MoveToken 2 1 4 35>39", board.Log);

        // The turn passes: the local person throws a 2, the board offers both tokens, the first goes home.
        Send(new TurnSwitchMessage { Payload = new TurnSwitch { activeIndex = 0, dices = [2, 5] } }, MatchCodes.TurnSwitch);
        // The board taps, throws and picks by itself, with an animation time between the steps,
        // hence the wait for the move.
        Assert.True(Pump(() => Sent(MatchCodes.TokenMove).Length == 1), "the local move was not sent");
        Assert.True(Pump(() => board.Moves == 2));

        var throws = Sent(MatchCodes.DiceRoll);
        var roll = Assert.Single(throws);
        // One die is thrown, so the 2 of [2, 5] is used. The client's numbers run on from its
        // join: 1 for the join, 2 for the throw, 3 for the move, although the server has reached
        // 5.
        Assert.Equal("""{"PY":{"AI":0,"ND":1},"RH":"ga","PU":"DR","SQ":2}""", roll.Json);
        Assert.Equal("""{"PY":{"TI":0,"AI":0,"NM":2,"SP":56},"RH":"ga","PU":"TM","SQ":3}""", Sent(MatchCodes.TokenMove)[0].Json);
        Assert.Equal(1, Sent(MatchCodes.RoomJoin).Single().Sequence);
        Assert.Equal(PlayerState.Completed, gm.GetGameData()!.GetPlayer(0)!.playerState);

        // The server ends the match with the ranks.
        Send(new GameEndMessage { Payload = new GameEnd { gameEndMessage = "Well Done!", ranks = [1, 0, 2, 0] } }, MatchCodes.GameEnd);
        Assert.True(Pump(() => gm.GetGameState() == GameState.Over), "no game end");
        // Gives the steps that follow the Over state a second of engine time before the result
        // screen is read.
        m.Host.Advance(1f);

        var (message, ranks) = m.Matching!.GameEnd!.Value;
        Assert.Equal("Well Done!", message);
        // Ranks are listed by seat: seat 0 came first, seat 2 second, and the empty seats 1 and 3
        // hold 0.
        Assert.Equal([1, 0, 2, 0], ranks);
        Assert.Equal(1, gm.LastRank);
        Assert.Equal(2, gm.GetGameData()!.GetPlayer(2)!.GetRank());
        Assert.Equal([-100L, 200L], m.Account.CoinUpdates);
        Assert.Equal("", AppPlayerPrefs.GetString(Prefs.RoomId));
        // The controller had no cause to ask the server for the state again during the whole run.
        Assert.Empty(Sent(MatchCodes.RoomCheck));
        Assert.Empty(m.Host.Errors);
    }

    [Fact]
    public void A_router_rejoin_during_play_checks_the_room_again()
    {
        router.On(Routes.Game, MatchCodes.RoomJoin, (conn, _) => conn.Send(new RoomJoinAckMessage
        {
            RouterHeader = Routes.Game,
            PayloadURI = MatchCodes.RoomJoinAck,
            Sequence = 1,
            Payload = new RoomJoinAck
            {
                roomId = "r-2",
                gameMode = (int)GameMode.OneVsOne,
                gameType = (int)GameType.Ludo,
                roomType = (int)RoomType.Classic,
                players = [Seat.Info(0, "me", PlayerType.Self), Seat.Info(2, "them")],
            },
        }));
        Network.Connect();
        Assert.True(Pump(Network.IsConnected));
        var gm = m.Manager;
        gm.Init(MatchHost.Online());
        Assert.True(Pump(() => gm.GetGameState() == GameState.Matching));

        // The link breaks in the Matching state, with a room joined but no game start received.
        Conn.Drop();
        Assert.True(Pump(() => router.ConnectionCount == 2 && Network.IsConnected()), "no reconnection");
        Assert.True(Pump(() => Sent(MatchCodes.RoomCheck).Length == 1), "no room check after the re-join");

        var check = Sent(MatchCodes.RoomCheck)[0];
        // The join already used 1 on the old connection, so the client's numbering starts again
        // after the re-join.
        Assert.Equal(1, check.Sequence);
        Assert.Equal("r-2", WireCodec.Decode<RoomCheckMessage>(check.Json)!.Payload!.roomId);
        // The script has no answer to the room check, so the match stays in this state.
        Assert.Equal(GameState.Reconnecting, gm.GetGameState());
    }
}
