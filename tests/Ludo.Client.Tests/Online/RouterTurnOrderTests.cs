using System.Globalization;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.TestRouter;
using static Ludo.Client.Tests.Online.RouterStage;

namespace Ludo.Client.Tests.Online;

/// <summary>
/// Requests and timers of a room met in orders the machine's load can bring about, put in that order
/// on the router's hand clock: a seat the router takes over still makes one move a throw.
/// </summary>
public sealed class RouterTurnOrderTests
{
    const float TurnTime = 30, AwayAfter = 1;

    /// <summary>What Bob heard of seat 0's play, in order: "DR", "ED" and "TM num" until the turn passed.</summary>
    static List<string> SeatZeroPlay(RouterStage stage)
    {
        var play = new List<string>();
        foreach (var frame in stage.Router.SentTo("bob"))
        {
            switch (frame.PayloadURI)
            {
                case MatchCodes.TurnSwitch:
                    return play;
                case MatchCodes.DiceRoll when WireCodec.TryDecode<DiceRollMessage>(frame.Json, out var roll) && roll.Payload?.activeIndex == 0:
                case MatchCodes.ExtraDiceRoll when WireCodec.TryDecode<ExtraDiceRollMessage>(frame.Json, out var extra) && extra.Payload?.activeIndex == 0:
                    play.Add(frame.PayloadURI);
                    break;
                case MatchCodes.TokenMove when WireCodec.TryDecode<TokenMoveMessage>(frame.Json, out var move) && move.Payload?.activeIndex == 0:
                    play.Add("TM " + move.Payload.num.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        return play;
    }

    static bool IsMove(string play) => play.StartsWith("TM", StringComparison.Ordinal);

    /// <summary>Moves the hand clock on in small steps, each step's work run before the next.</summary>
    static void RunFor(RouterStage stage, HandClock clock, double seconds)
    {
        for (double t = 0; t < seconds; t += 0.01)
        {
            clock.Advance(0.01);
            stage.Router.Loop.Invoke(() => { });
        }
    }

    /// <summary>Moves the hand clock in small steps until Bob's turn has begun (his own turn time is far off).</summary>
    static void PlayUntilBobsTurn(RouterStage stage, HandClock clock)
    {
        for (int step = 0; step < 400; step++)
        {
            if (stage.Router.Read(() => stage.Router.Game.Rooms[0].Data.GetActiveIndex()) == 2)
                return;
            clock.Advance(0.01);
        }
        Assert.Fail("the turn never passed to Bob; router faults: " + string.Join(" | ", stage.Router.Faults));
    }

    static AppMessage Throw() => Ga(new DiceRollMessage { Payload = new DiceRoll { activeIndex = 0, numDices = 1 } }, MatchCodes.DiceRoll);

    static AppMessage Move(int token, int num, int start) =>
        Ga(new TokenMoveMessage { Payload = new TokenMove { tokenIndex = token, activeIndex = 0, num = num, start = start } }, MatchCodes.TokenMove);

    /// <summary>
    /// Ann's last request is read in the loop pass in which her turn time has run out, so the router
    /// takes her seat over while the rules still finish what she did. Her 6 earns a throw at once (the
    /// router throws her 3 when she has not), then the 6 brings a token out and the 3 moves it on, made
    /// by the rules everywhere; then Bob's turn, which holds.
    /// </summary>
    [Theory]
    [InlineData("her first throw", new[] { "DR", "ED", "TM 6" })]
    [InlineData("her move after two throws", new[] { "DR", "DR", "TM 6" })]
    public void A_request_read_as_the_turn_time_runs_out_is_finished_once_by_the_router(string late, string[] play)
    {
        var clock = new HandClock();
        using var stage = new RouterStage(dice: [6, 3, 3, 1, 4, 4, 2, 5], playAway: true, clock: clock);
        stage.Run(s =>
        {
            s.StartTable(out var ann, out _);
            AppMessage last = Throw();
            if (late == "her move after two throws")
            {
                s.Router.Loop.Invoke(() => s.Router.ReceiveFrom("ann", Throw()));
                s.Router.Loop.Invoke(() => s.Router.ReceiveFrom("ann", Throw()));
                last = Move(token: 0, num: 6, start: 0);
            }
            s.Router.Loop.Invoke(() =>
            {
                clock.Advance(TurnTime + AwayAfter);
                s.Router.ReceiveFrom("ann", last);
            });
            PlayUntilBobsTurn(s, clock);
            RunFor(s, clock, 1);

            Assert.Equal(play, SeatZeroPlay(s));
            Assert.Equal([2], s.Router.SentTo("bob", MatchCodes.TurnSwitch).Select(f => WireCodec.TryDecode<TurnSwitchMessage>(f.Json, out var ts) ? ts.Payload!.activeIndex : -1));
            Assert.Equal(2, s.Router.Read(() => s.Router.Game.Rooms[0].Data.GetActiveIndex()));
            Assert.Equal(0, ann.Next<ConvertBotMessage>(Routes.Game, MatchCodes.ConvertBot, Wait)!.Payload!.activeIndex);
        });
    }

    /// <summary>
    /// Ann's 2 moves nothing, so her turn passes to Cy, a moment later; in that moment Ann or Cy quits.
    /// The turn passes once, to the next seat still playing, and stays there.
    /// </summary>
    [Theory]
    [InlineData("ann", 0, 1)]
    [InlineData("cy", 1, 2)]
    public void A_quit_while_the_turn_passes_on_passes_it_once_to_a_seat_still_playing(string quitter, int seat, int next)
    {
        var clock = new HandClock();
        using var stage = new RouterStage(dice: [2, 5, 4, 4, 3, 3, 6, 6], clock: clock);
        stage.Run(s =>
        {
            var ann = s.Join("ann");
            ann.Send(JoinRequest(GameMode.Private));
            string code = ann.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, Wait)!.Payload!.roomId!;
            var bob = s.Join("bob");
            var cy = s.Join("cy");
            foreach (var guest in new[] { bob, cy })
            {
                guest.Send(JoinRequest(GameMode.Private, roomId: code));
                Assert.NotNull(guest.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, Wait));
            }
            ann.Send(MatchRecordBuilders.Bare(MatchCodes.StartGame));
            Assert.NotNull(cy.Next<GameStartMessage>(Routes.Game, MatchCodes.GameStart, Wait));
            // Seats: Ann 0, Bob 2, Cy 1; three play, so Cy is next after Ann.
            Assert.Equal(1, s.Router.Read(() => s.Router.Game.Rooms[0].SeatOf(s.Router.Users.Find("cy")!)!.Index));

            s.Router.Loop.Invoke(() => s.Router.ReceiveFrom("ann", Throw()));
            s.Router.Loop.Invoke(() => s.Router.ReceiveFrom(quitter, MatchRecordBuilders.QuitRequest(seat, false)));
            RunFor(s, clock, 1);

            Assert.Equal([next], s.Router.SentTo("bob", MatchCodes.TurnSwitch).Select(f => WireCodec.TryDecode<TurnSwitchMessage>(f.Json, out var ts) ? ts.Payload!.activeIndex : -1));
            Assert.Equal(next, s.Router.Read(() => s.Router.Game.Rooms[0].Data.GetActiveIndex()));
        });
    }
}
