/*
 * Plays moves, pairs, departures and turn starts on a staged board and checks what the player sees
 * against the match data. A test seats the players, sets the turn, lays out the board with
 * Initialize and then throws or hands in a move. The rules change the token data at once, while
 * the view walks, jumps or flies afterwards as the host's time is stepped. The engine's TokenMoved
 * is the link back: the board calls it when the movement is over, and only then can the match go
 * on. Many tests therefore check both that the report is still missing midway and that it came
 * exactly once.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Board.Support;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Rules.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;

namespace Ludo.Client.Tests.Board;

public class BoardMoveTests
{
    /// <summary>A Ludo engine that notes each reported move.</summary>
    sealed class WatchedEngine(RoomType room, int players, RulesContext context) : LudoEngine(room, players, context)
    {
        /// <summary>
        /// Filled before the base class handles the report, so an entry is there even when the base
        /// call goes on to start the next move.
        /// </summary>
        public readonly List<(int Seat, int Token, double At)> Moved = new();

        public override void TokenMoved(int index, int tokenIndex)
        {
            Moved.Add((index, tokenIndex, Ludo.Platform.Time.timeAsDouble));
            base.TokenMoved(index, tokenIndex);
        }
    }

    /// <summary>
    /// Sets up a two-player game on one device with scripted dice. Each throw uses two script
    /// values and the first is the number thrown: 6, 1, 3, 1 gives a 6 and then a 3. The engine is
    /// built from the stage's own rules context, so both work on the same match.
    /// </summary>
    static (BoardStage Stage, WatchedEngine Engine, ScriptedRandom Dice) OfflineGame(RoomType room = RoomType.Classic, params int[] dice)
    {
        var random = new ScriptedRandom(dice);
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = room, isRemoteGame = false };
        var stage = new BoardStage(config, random: random);
        var engine = new WatchedEngine(room, 2, stage.Match.Context);
        stage.Match.Engine = engine;
        return (stage, engine, random);
    }

    /// <summary>Seat 0 on turn with token 0 on square 10 and the rest in the yard, seat 2 across; the board laid out.</summary>
    static void OneTokenOutOnTurn(BoardStage stage)
    {
        stage.Seat(0, PlayerType.Self, 10, 0, 0, 0);
        stage.Seat(2, PlayerType.Self);
        stage.Data.activeIndex = 0;
        stage.Data.GetPlayer(0)!.StartTurn([]);
        stage.Initialize();
    }

    /// <summary>
    /// Compares a token's view with its data: a token at home belongs on its yard spot, any other
    /// on the centre of its cell. Call it once movement has ended, because the data runs ahead of
    /// the view.
    /// </summary>
    static void AssertOnCell(BoardStage stage, int seat, int token)
    {
        var data = stage.Data.GetPlayer(seat)!.GetToken(token);
        var view = stage.Token(seat, token);
        var expected = data.GetState() switch
        {
            TokenState.Home => stage.Board.HomeSpot(seat, token)!.transform.position,
            _ => stage.Board.Cell(data.GetPosition())!.transform.position,
        };
        // Tokens sharing a cell are spread sideways, so their X differs from the centre and only
        // the height is compared.
        var set = stage.Match.Engine!.GetTokensAtPos(data.GetPosition());
        if (data.GetState() == TokenState.Out && set is { Count: > 1 })
            Assert.Equal(expected.Y, view.transform.position.Y, 2);
        else
            Assert.Equal(expected, view.transform.position);
    }

    [Fact]
    public void Moves_play_through_the_board_and_each_reports_once_at_the_end_of_its_walk()
    {
        // Seat 0 throws 4 (one token out, moved at once), then seat 2 throws 6 (all in the yard: a choice), taps token 1, throws 2.
        var (stage, engine, dice) = OfflineGame(RoomType.Classic, 4, 1);
        using var _ = stage;
        stage.Seat(0, PlayerType.Self, 1);
        stage.Seat(2, PlayerType.Self);
        stage.Data.selfIndex = 0;
        stage.Data.activeIndex = 0;
        stage.Data.GetPlayer(0)!.StartTurn([]);
        stage.Initialize();
        stage.Board.StartGame(0);

        stage.Match.Throw(0);
        // The data already stands on 1 + 4 = 5 while the view has only begun to walk. The report
        // has to wait for the view.
        Assert.Equal(5, stage.Data.GetPlayer(0)!.GetToken(0).GetPosition());
        Assert.Empty(engine.Moved);
        Assert.True(stage.Token(0, 0).IsWalking);
        stage.Host.Step(0.2f);
        Assert.Empty(engine.Moved);
        Assert.True(stage.Settle());
        Assert.Equal([(0, 0)], engine.Moved.Select(m => (m.Seat, m.Token)));
        AssertOnCell(stage, 0, 0);
        Assert.Contains("Grey 4", stage.Panels[0].Calls);

        // The turn passed to seat 2 after the half-second pause of a game on one device.
        Assert.Equal(2, stage.Data.activeIndex);
        Assert.Contains("TS 2", stage.Match.Log);
        // Gives seat 2 a 6 and then a 3. The 6 alone can bring out any of the four yard tokens,
        // which is why the player has to choose.
        dice.Push(6, 1, 3, 1);
        stage.Match.Throw(2);
        // A six throws again: the turn restarts for seat 2 at the full time.
        Assert.Contains($"StartTurn {stage.Data.turnTime} {stage.Data.turnTime} True", ((RecordingPanel)stage.Board.Panel(2)!).Calls);
        stage.Match.Throw(2);
        stage.Host.Step();
        Assert.All(Enumerable.Range(0, 4), t => Assert.True(stage.Token(2, t).IsTappable));
        Assert.False(stage.Token(0, 0).IsTappable);
        Assert.True(stage.Host.Tap(BoardStage.TokenPath(2, 1)));
        // One tap puts out the whole seat, so a second tap cannot start another move with the same
        // number.
        Assert.All(Enumerable.Range(0, 4), t => Assert.False(stage.Token(2, t).IsTappable));
        // Stops at the second report instead of settling, because the next lines look at the
        // moment when one walk has ended and the following one has just begun.
        Assert.True(stage.Host.RunUntil(() => engine.Moved.Count == 2, 5));
        Assert.Equal((2, 1), (engine.Moved[^1].Seat, engine.Moved[^1].Token));
        // The walk ended on the start square; the 3 left over moves the one token that can take it at once.
        Assert.Equal(stage.Board.Cell(27)!.transform.position, stage.Token(2, 1).transform.position);
        Assert.True(stage.Token(2, 1).IsWalking);
        Assert.True(stage.Settle());
        Assert.Equal(3, engine.Moved.Count);
        // The 6 brings the token to its start square 27 and the remaining 3 takes it to 30.
        Assert.Equal(30, stage.Data.GetPlayer(2)!.GetToken(1).GetPosition());
        AssertOnCell(stage, 2, 1);
        AssertOnCell(stage, 0, 0);
        Assert.All(new[] { 0, 2, 3 }, t => AssertOnCell(stage, 2, t));
        Assert.Equal(0, stage.Data.activeIndex);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_kill_sends_the_victim_home_and_clears_the_killers_no_entry_mark()
    {
        var (stage, engine, dice) = OfflineGame(RoomType.Quick, 4, 1);
        using var _ = stage;
        stage.Seat(0, PlayerType.Self, 3, 0, 0, 0);
        stage.Seat(2, PlayerType.Self, 7, 0, 0, 0);
        stage.Data.activeIndex = 0;
        stage.Data.GetPlayer(0)!.StartTurn([]);
        stage.Initialize();
        // The marks are children named by seat number. Seat 0 has no kill yet, so its mark is
        // showing.
        Assert.True(stage.Board.noEntries!.FindChild("0")!.activeSelf);

        // The 4 takes token 0 from 3 to 7, where seat 2's token stands.
        stage.Match.Throw(0);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
        Assert.Equal(TokenState.Home, stage.Data.GetPlayer(2)!.GetToken(0).GetState());
        AssertOnCell(stage, 2, 0);
        AssertOnCell(stage, 0, 0);
        Assert.Contains("kill", stage.Sounds);
        Assert.False(stage.Board.noEntries!.FindChild("0")!.activeSelf);
        // A kill earns another throw.
        Assert.Equal(0, stage.Data.activeIndex);
        Assert.True(stage.Data.GetPlayer(0)!.EnableRoll());
    }

    [Fact]
    public void Two_values_for_one_token_open_the_bubble_and_the_chosen_number_moves_it()
    {
        // 6 then 3: token 0 (on the board) may take either; the yard tokens may take the 6.
        var (stage, engine, dice) = OfflineGame(RoomType.Classic, 6, 1, 3, 1);
        using var _ = stage;
        OneTokenOutOnTurn(stage);

        stage.Match.Throw(0);
        stage.Match.Throw(0);
        Assert.True(stage.Token(0, 0).IsTappable);
        Assert.True(stage.Host.Tap(BoardStage.TokenPath(0, 0)));
        var bubble = stage.Board.tooltip!;
        Assert.True(bubble.IsOpen);
        // The numbers keep the order in which they were thrown, and the buttons are named by
        // index. Button 1 is therefore the 3, not a button for the number 1.
        Assert.Equal([6, 3], bubble.ShownNumbers);
        stage.Host.RunFor(0.2f);
        Assert.True(stage.Host.Tap("Canvas/ui_layer/bubble/base/numbers/1"));
        Assert.False(bubble.IsOpen);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
        // 10 + 3 = 13; the 6 is not spent.
        Assert.Equal(13, stage.Data.GetPlayer(0)!.GetToken(0).GetPosition());
        AssertOnCell(stage, 0, 0);
        // The 6 is left: the tokens light up again.
        Assert.True(stage.Token(0, 0).IsTappable);
        Assert.True(stage.Token(0, 2).IsTappable);
    }

    /// <summary>
    /// The 3 takes the token from 2 to 5, where an arrow carries it on to 6. For the own seat an
    /// icon then flies to show the extra roll, and the report waits for it, so the end of the walk
    /// alone must not report.
    /// </summary>
    [Fact]
    public void An_arrow_of_the_own_seat_reports_the_move_when_the_extra_roll_icon_lands()
    {
        var (stage, engine, dice) = OfflineGame(RoomType.Arrow, 3, 1);
        using var _ = stage;
        stage.Seat(0, PlayerType.Self, 2, 0, 0, 0);
        stage.Seat(2, PlayerType.Self);
        stage.Data.activeIndex = 0;
        stage.Data.GetPlayer(0)!.StartTurn([]);
        stage.Initialize();

        stage.Match.Throw(0);
        var view = stage.Token(0, 0);
        Assert.True(stage.Host.RunUntil(() => !view.IsWalking, 3));
        Assert.Empty(engine.Moved);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
        Assert.Equal(6, stage.Data.GetPlayer(0)!.GetToken(0).GetPosition());
        AssertOnCell(stage, 0, 0);
    }

    [Fact]
    public void A_board_destroyed_midway_takes_its_bubble_and_extra_roll_icon_with_it()
    {
        var (stage, engine, dice) = OfflineGame(RoomType.Arrow, 3, 1);
        using var _ = stage;
        stage.Seat(0, PlayerType.Self, 2, 0, 0, 0);
        stage.Seat(2, PlayerType.Self);
        stage.Data.activeIndex = 0;
        stage.Data.GetPlayer(0)!.StartTurn([]);
        stage.Initialize();
        // Two entries for one token make the board open its bubble. It is opened once and hidden
        // before the throw, and opened again before the board goes, so that it is showing when the
        // board is destroyed.
        stage.Board.EnableToken(0, 1, new MoveTable { [6] = 1, [3] = 5 });
        var bubble = stage.Board.tooltip!;
        Assert.True(bubble.IsOpen);
        bubble.HideTooltip();

        stage.Match.Throw(0);
        var view = stage.Token(0, 0);
        // Waits until the token neither walks nor has a tween running. The report is still
        // outstanding here, which makes this the moment when a leftover callback could reach a
        // destroyed board.
        Assert.True(stage.Host.RunUntil(() => !view.IsWalking && !Tweens.IsTweening(view.gameObject), 3));
        Assert.Empty(engine.Moved);
        stage.Board.EnableToken(0, 1, new MoveTable { [6] = 1, [3] = 5 });
        Assert.True(bubble.IsOpen);
        EngineObject.Destroy(stage.Board.gameObject);
        // Two more seconds give such a callback time to fire. Neither a report nor an error may
        // come of it.
        stage.Host.RunFor(2);
        Assert.True(bubble.IsDestroyed);
        Assert.Empty(engine.Moved);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void The_extra_roll_icon_starts_from_the_centre_of_the_arrows_cell()
    {
        var (stage, engine, dice) = OfflineGame(RoomType.Arrow, 3, 1);
        using var _ = stage;
        // Token 1 waits on 6, the cell the arrow leads to. With two tokens out the 3 is a choice,
        // so token 0 has to be tapped.
        stage.Seat(0, PlayerType.Self, 2, 6, 0, 0);
        stage.Seat(2, PlayerType.Self);
        stage.Data.activeIndex = 0;
        stage.Data.GetPlayer(0)!.StartTurn([]);
        stage.Initialize();
        stage.Match.Throw(0);
        stage.Host.Step();
        Assert.True(stage.Host.Tap(BoardStage.TokenPath(0, 0)));
        // Searches all roots afresh on each call and gives null until the icon exists, so it can
        // serve as the condition to wait for.
        SceneObject? Icon() => stage.Host.Engine.Roots.Select(r => r.FindInChildren("extra_roll")).FirstOrDefault(o => o != null);
        Assert.True(stage.Host.RunUntil(() => Icon() != null, 3));
        var centre = stage.Board.Cell(6)!.transform.position;
        // Sharing cell 6 has moved the token off the centre. Without this check the next one could
        // not tell the cell's centre from the token's own place.
        Assert.NotEqual(centre, stage.Token(0, 0).transform.position);
        Assert.Equal(centre, Icon()!.transform.position);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
    }

    [Fact]
    public void A_remote_seats_arrow_reports_at_once_after_the_jump()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Arrow, isRemoteGame = true };
        using var stage = new BoardStage(config);
        var engine = new WatchedEngine(RoomType.Arrow, 2, stage.Match.Context);
        stage.Match.Engine = engine;
        stage.Seat(0, PlayerType.Self);
        var remote = stage.Seat(2, PlayerType.Remote, 28, 0, 0, 0);
        stage.Data.activeIndex = 2;
        // A remote turn comes with its dice already known, so no random source is scripted.
        // TokenMove then names the seat, the number and the cell the token starts from.
        remote.StartTurn([3]);
        stage.Initialize();
        remote.RollDices(1, false);
        stage.Match.TokenMove(0, 2, 3, 28);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
        // 28 + 3 = 31, and the arrow there leads on to 32.
        Assert.Equal(32, remote.GetToken(0).GetPosition());
        AssertOnCell(stage, 2, 0);
        Assert.Contains("Pause", ((RecordingPanel)stage.Board.Panel(2)!).Calls);
        Assert.Contains("Resume", ((RecordingPanel)stage.Board.Panel(2)!).Calls);
        Assert.DoesNotContain(stage.Host.Engine.Roots.SelectMany(r => new[] { r }), r => r.FindInChildren("extra_roll") != null);
    }

    [Fact]
    public void A_walk_cut_short_reports_nothing_and_taps_are_ignored_once_the_match_is_over()
    {
        var (stage, engine, dice) = OfflineGame(RoomType.Classic, 5, 1);
        using var _ = stage;
        OneTokenOutOnTurn(stage);
        stage.Match.Throw(0);
        var view = stage.Token(0, 0);
        stage.Host.Step(0.1f);
        var where = view.transform.position;
        view.StopAllMovement();
        // The frame rate is 60 while a token moves and 30 at rest. A movement that is cut short
        // has to lower it as well, or the game would stay at the higher rate.
        Assert.Equal(30, Application.targetFrameRate);
        // A full second passes to show that the stopped walk has dropped its callback and neither
        // moves on nor reports late.
        stage.Host.RunFor(1);
        Assert.Empty(engine.Moved);
        Assert.Equal(where, view.transform.position);

        // A flight home cut short also gives the frame rate back and stays where it stands.
        view.MoveToHome(stage.Board.HomeSpot(0, 0)!.transform.position);
        Assert.Equal(60, Application.targetFrameRate);
        view.StopAllMovement();
        Assert.Equal(30, Application.targetFrameRate);
        stage.Host.RunFor(2);
        Assert.Equal(where, view.transform.position);

        view.Activate(new MoveTable { [3] = 13 });
        // The token is lit and could be tapped, so only the state of the match keeps the tap from
        // having an effect.
        stage.Match.State = GameState.InActive;
        stage.Host.Tap(BoardStage.TokenPath(0, 0));
        stage.Host.RunFor(1);
        Assert.Empty(engine.Moved);
        // 15 is 10 plus the 5 thrown. The rules set it before the walk began, and neither the cut
        // nor the ignored tap changes it.
        Assert.Equal(15, stage.Data.GetPlayer(0)!.GetToken(0).GetPosition());
    }

    [Fact]
    public void The_step_sound_plays_for_a_walk_and_stops_at_its_end_or_where_the_walk_is_cut()
    {
        var (stage, engine, _) = OfflineGame(RoomType.Classic, 5, 1);
        using var _ = stage;
        var speaker = new SilentAudioBackend();
        // Registered before the throw, so the walk's sound goes to the backend that records what
        // is played.
        stage.Host.Engine.Services.Register<IAudioBackend>(speaker);
        OneTokenOutOnTurn(stage);
        stage.Match.Throw(0);
        stage.Host.Step(0.1f);
        var walk = Assert.Single(speaker.Played, p => p.Clip == "token_step");
        Assert.False(walk.Stopped);
        Assert.True(stage.Host.RunUntil(() => engine.Moved.Count > 0, timeout: 5));
        // The same record is read again after the walk, so Stopped tells whether this very sound
        // was ended.
        Assert.True(walk.Stopped);

        var view = stage.Token(0, 1);
        // Started directly on the view with no callback, which leaves the engine out of it and
        // tests the cut alone.
        view.TokenMove([stage.Board.Cell(1)!.transform.position, stage.Board.Cell(2)!.transform.position], Vector3.Zero, null);
        var cut = speaker.Played[^1];
        Assert.Equal(("token_step", false), (cut.Clip, cut.Stopped));
        view.StopAllMovement();
        Assert.True(cut.Stopped);
    }

    [Fact]
    public void A_goal_that_completes_the_player_shows_the_rank_and_in_quick_arrow_the_other_tokens_vanish()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.QuickArrow, isRemoteGame = true };
        using var stage = new BoardStage(config);
        var engine = new WatchedEngine(RoomType.QuickArrow, 2, stage.Match.Context);
        stage.Match.Engine = engine;
        stage.Seat(0, PlayerType.Self);
        // Seat 2's lane runs from 63 to 67, so a token on 66 needs exactly 2: one step to 67 and
        // one to the goal.
        var remote = stage.Seat(2, PlayerType.Remote, 66, 30, 0, 0);
        remote.killCount = 1;
        stage.Data.activeIndex = 2;
        remote.StartTurn([2]);
        stage.Initialize();
        remote.RollDices(1, false);
        stage.Match.TokenMove(0, 2, 2, 66);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
        Assert.Equal(TokenState.Goal, remote.GetToken(0).GetState());
        Assert.False(stage.Token(2, 0).gameObject.activeSelf);
        // This token stood on 30 and never moved. It vanishes because the first goal already
        // completes the player in this room.
        Assert.False(stage.Token(2, 1).gameObject.activeSelf);
        Assert.Contains("goal", stage.Sounds);
        Assert.Contains($"Rank {remote.GetRank()}", ((RecordingPanel)stage.Board.Panel(2)!).Calls);
    }

    [Fact]
    public void A_goal_that_completes_the_player_flies_the_rest_home_and_recentres_the_tokens_they_shared_a_cell_with()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Quick, isRemoteGame = true };
        using var stage = new BoardStage(config);
        var engine = new WatchedEngine(RoomType.Quick, 2, stage.Match.Context);
        stage.Match.Engine = engine;
        // Seat 0 shares cell 30 with the remote token that is about to leave, so both start off
        // the centre. The check before the move makes sure of that; otherwise the last assertion
        // would prove nothing.
        stage.Seat(0, PlayerType.Self, 30);
        var remote = stage.Seat(2, PlayerType.Remote, 66, 30, 0, 0);
        remote.killCount = 1;
        stage.Data.activeIndex = 2;
        remote.StartTurn([2]);
        stage.Initialize();
        var centre = stage.Board.Cell(30)!.transform.position;
        Assert.NotEqual(centre, stage.Token(0, 0).transform.position);
        remote.RollDices(1, false);
        stage.Match.TokenMove(0, 2, 2, 66);
        Assert.True(stage.Settle());
        Assert.Single(engine.Moved);
        Assert.Equal(PlayerState.Completed, remote.GetState(false));
        // In this room the other token flies to its yard spot and stays visible, unlike in the
        // quick arrow room, where it vanishes.
        Assert.Equal(stage.Board.HomeSpot(2, 1)!.transform.position, stage.Token(2, 1).transform.position);
        Assert.True(stage.Token(2, 1).gameObject.activeSelf);
        Assert.Equal(centre, stage.Token(0, 0).transform.position);
    }
}

/// <summary>
/// Covers pairs in the Master room, and what a departing player leaves behind. A pair is two tokens
/// on one cell of which only the leading one is drawn, in its double form, while the other's object
/// is switched off. The cell counts as blockaded as long as the pair stands there.
/// </summary>
public class BoardPairTests
{
    [Fact]
    public void A_pair_forms_on_arrival_and_splits_on_a_safe_square()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Master, isRemoteGame = true };
        using var stage = new BoardStage(config);
        var engine = stage.UseLudo();
        stage.Seat(0, PlayerType.Self);
        var remote = stage.Seat(2, PlayerType.Remote, 30, 33, 0, 0);
        stage.Data.activeIndex = 2;
        remote.StartTurn([3]);
        stage.Initialize();
        remote.RollDices(1, false);
        stage.Match.TokenMove(0, 2, 3, 30);
        Assert.True(stage.Settle());
        var lead = remote.GetToken(0);
        Assert.Same(remote.GetToken(1), lead.GetPartner());
        Assert.True(stage.Token(2, 0).IsDoubleShown);
        Assert.False(stage.Token(2, 1).gameObject.activeSelf);
        Assert.True(stage.Board.IsBlockaded(33));
        // The pair fills one place in the row, so it stands on the centre although two tokens
        // share the cell.
        Assert.Equal(stage.Board.Cell(33)!.transform.position, stage.Token(2, 0).transform.position);

        // The pair walks on to the safe square 35 and splits there.
        int num = Enumerable.Range(1, 6).First(n => engine.CanMove(lead, n, false) != -1 && engine.GetPath(lead, n, false)[^1] == 35);
        stage.Data.activeIndex = 2;
        // The number is searched for above because a pair does not cover as many squares as were
        // thrown: in the next test a 4 takes one from 8 to 10. The turn is then set up by hand
        // again, so the second move does not depend on what the first report did to it.
        remote.StartTurn([num]);
        remote.RollDices(1, false);
        stage.Match.TokenMove(0, 2, num, 33);
        Assert.True(stage.Settle());
        Assert.Null(lead.GetPartner());
        Assert.False(stage.Token(2, 0).IsDoubleShown);
        Assert.True(stage.Token(2, 1).gameObject.activeSelf);
        Assert.False(stage.Board.IsBlockaded(33));
        Assert.False(stage.Board.IsBlockaded(35));
        var centre = stage.Board.Cell(35)!.transform.position;
        // TOKEN_SPACE is a share of the board unit, so it is scaled before it is compared with
        // scene positions. The two tokens stand half a step to either side of the centre.
        float step = GameBoard.TOKEN_SPACE * GameBoard.BoardUnit;
        var xs = new[] { 0, 1 }.Select(t => stage.Token(2, t).transform.position.X - centre.X).Order().ToArray();
        Assert.Equal(-step / 2, xs[0], 3);
        Assert.Equal(step / 2, xs[1], 3);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_pair_that_lands_on_a_pair_sends_both_halves_home_and_holds_the_cell()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Master, isRemoteGame = true };
        using var stage = new BoardStage(config);
        stage.UseLudo();
        var own = stage.Seat(0, PlayerType.Self, 10, 10, 0, 0);
        // Partners are set before Initialize, so the first layout already shows the pairs and
        // marks both cells as blockaded.
        own.GetToken(0).SetPartner(own.GetToken(1));
        var remote = stage.Seat(2, PlayerType.Remote, 8, 8, 0, 0);
        remote.GetToken(0).SetPartner(remote.GetToken(1));
        stage.Data.activeIndex = 2;
        remote.StartTurn([4]);
        stage.Initialize();
        Assert.True(stage.Board.IsBlockaded(8));
        Assert.True(stage.Board.IsBlockaded(10));
        remote.RollDices(1, false);
        // The 4 moves the pair two squares, from 8 to 10, right onto the other pair.
        stage.Match.TokenMove(0, 2, 4, 8);
        Assert.True(stage.Settle());
        Assert.All(new[] { 0, 1 }, t => Assert.Equal(TokenState.Home, own.GetToken(t).GetState()));
        // The half that was hidden has to be switched on again when its pair is broken up, or the
        // yard would show one token too few.
        Assert.All(new[] { 0, 1 }, t => Assert.True(stage.Token(0, t).gameObject.activeSelf));
        Assert.All(new[] { 0, 1 }, t => Assert.Equal(stage.Board.HomeSpot(0, t)!.transform.position, stage.Token(0, t).transform.position));
        Assert.False(stage.Token(0, 0).IsDoubleShown);
        Assert.True(stage.Token(2, 0).IsDoubleShown);
        Assert.False(stage.Token(2, 1).gameObject.activeSelf);
        Assert.False(stage.Board.IsBlockaded(8));
        // Cell 10 stays blockaded, but now by the pair that arrived. Clearing the old blockade
        // must not wipe out the new one.
        Assert.True(stage.Board.IsBlockaded(10));
        Assert.Contains("kill", stage.Sounds);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void A_player_who_leaves_loses_the_board_tokens_to_the_yard()
    {
        using var stage = new BoardStage();
        stage.UseLudo();
        stage.Seat(0, PlayerType.Self);
        // One token is on the track, two are in the yard and one is at the goal, written as 99.
        // Only the token on the track has a way to fly.
        var gone = stage.Seat(1, PlayerType.Remote, 20, 0, 99, 0);
        stage.Initialize();
        stage.Board.PlayerQuit(1);
        Assert.True(stage.Settle());
        Assert.Contains("Left True", ((RecordingPanel)stage.Board.Panel(1)!).Calls);
        Assert.Equal(stage.Board.HomeSpot(1, 0)!.transform.position, stage.Token(1, 0).transform.position);
        // A token that has reached the goal stays hidden when its player leaves and does not
        // return to the yard.
        Assert.False(stage.Token(1, 2).gameObject.activeSelf);
        _ = gone;
    }

    [Fact]
    public void A_token_left_alone_on_a_cell_by_a_leaving_player_moves_back_to_its_centre()
    {
        using var stage = new BoardStage();
        stage.UseLudo();
        stage.Seat(0, PlayerType.Self, 20);
        // Two of the leaving tokens share cell 20 with seat 0's token. Once both are gone a single
        // token is left, and the row has to be laid out again to bring it back to the centre.
        stage.Seat(1, PlayerType.Remote, 20, 20, 5, 0);
        stage.Initialize();
        var centre = stage.Board.Cell(20)!.transform.position;
        Assert.NotEqual(centre, stage.Token(0, 0).transform.position);
        stage.Board.PlayerQuit(1);
        Assert.True(stage.Settle());
        Assert.Equal(centre, stage.Token(0, 0).transform.position);
        Assert.All(new[] { 0, 1, 2 }, t => Assert.Equal(stage.Board.HomeSpot(1, t)!.transform.position, stage.Token(1, t).transform.position));
    }
}

public class BoardMoveReportTests
{
    /// <summary>A Ludo engine that only counts the reported moves.</summary>
    sealed class CountingEngine(RoomType room, RulesContext context) : LudoEngine(room, 2, context)
    {
        public readonly List<(int Seat, int Token)> Moved = new();
        /// <summary>
        /// Does not call the base method, so a report starts neither a new turn nor a further move.
        /// What gets counted comes from the moves handed to the board.
        /// </summary>
        public override void TokenMoved(int index, int tokenIndex) => Moved.Add((index, tokenIndex));
    }

    /// <summary>
    /// Every move reports exactly once, whatever the engine hands over: a path through cells the board
    /// does not have, an empty path, an arrow to an unknown cell, or a killed token that is no seat's.
    /// </summary>
    [Theory]
    [InlineData(new[] { 11, 12, 13 }, -1, 0, "walk")]
    [InlineData(new int[0], -1, 0, "empty path")]
    [InlineData(new[] { 500, 501 }, -1, 0, "unknown cells")]
    [InlineData(new[] { 11, 12, 13 }, 777, 0, "arrow to an unknown cell")]
    [InlineData(new[] { 11, 12, 13 }, 17, 0, "arrow of a remote seat")]
    [InlineData(new[] { 11, 12, 13 }, -1, 6, "token without a view")]
    [InlineData(new[] { 11, 12, 13 }, 777, 6, "token without a view, arrow to an unknown cell")]
    public void Each_move_reports_once(int[] path, int arrowEnd, int tokenIndex, string _)
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Arrow, isRemoteGame = true };
        using var stage = new BoardStage(config);
        var engine = new CountingEngine(RoomType.Arrow, stage.Match.Context);
        stage.Match.Engine = engine;
        stage.Seat(0, PlayerType.Self);
        var remote = stage.Seat(2, PlayerType.Remote, 10, 0, 0, 0);
        stage.Initialize();
        // Seat 2 has tokens 0 to 3. Index 6 therefore gets data of its own, for which the board
        // has no view to walk with.
        var token = tokenIndex < 4 ? remote.GetToken(tokenIndex) : new TokenData(tokenIndex, 2);
        var stranger = new TokenData(9, 7);
        // An arrowEnd of -1 stands for no arrow. The killed token belongs to seat 7, which does
        // not exist, and must not keep the report from coming.
        stage.Board.MoveToken(2, token, null, [stranger], 3, 10, path, arrowEnd);
        // Runs for a fixed time instead of stopping at the first report, so a second one arriving
        // late would be caught too.
        stage.Host.RunFor(4);
        Assert.Equal([(2, tokenIndex)], engine.Moved);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Each_walk_sends_home_the_tokens_its_own_move_killed_though_the_list_they_came_in_is_filled_anew_meanwhile()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Classic, isRemoteGame = true };
        using var stage = new BoardStage(config);
        var engine = new CountingEngine(RoomType.Classic, stage.Match.Context);
        stage.Match.Engine = engine;
        var self = stage.Seat(0, PlayerType.Self, 13, 22, 0, 0);
        var remote = stage.Seat(2, PlayerType.Remote, 10, 20, 0, 0);
        stage.Initialize();
        // Two walks under way at once, their kills handed over in one list the engine fills for each move.
        var kills = new List<TokenData> { self.GetToken(0) };
        stage.Board.MoveToken(2, remote.GetToken(0), null, kills, 3, 10, [11, 12, 13], -1);
        // The first walk is still on its way to 13 when its list is emptied and given the second
        // victim. If the board read the list only on landing, it would find it empty by then and
        // leave both victims where they stand.
        kills.Clear();
        kills.Add(self.GetToken(1));
        stage.Board.MoveToken(2, remote.GetToken(1), null, kills, 2, 20, [21, 22], -1);
        kills.Clear();
        stage.Host.RunFor(4);

        // Sorted by token, because the walks differ in length and the order in which they finish
        // does not matter here.
        Assert.Equal([(2, 1), (2, 0)], engine.Moved.OrderByDescending(m => m.Token));
        for (int t = 0; t < 2; t++)
            Assert.Equal(stage.Board.HomeSpot(0, t)!.transform.position, stage.Token(0, t).transform.position);
        Assert.Empty(stage.Host.Errors);
    }
}

public class BoardTurnTests
{
    /// <summary>
    /// Only a Self seat plays myTurn, and it vibrates only with the setting on. Bots, remote
    /// players and even SelfBot sound as an opponent and never vibrate in these cases.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Self, true, false, "myTurn", 1)]
    [InlineData(PlayerType.Self, false, false, "myTurn", 0)]
    [InlineData(PlayerType.Self, true, true, "myTurn", 1)]
    [InlineData(PlayerType.SelfBot, true, false, "oppTurn", 0)]
    [InlineData(PlayerType.Bot, true, false, "oppTurn", 0)]
    [InlineData(PlayerType.Remote, true, true, "oppTurn", 0)]
    public void A_turn_start_sounds_vibrates_and_times_as_the_seat_and_the_kind_of_start_say(
        PlayerType type, bool vibration, bool extraTurn, string sound, int vibrations)
    {
        using var stage = new BoardStage();
        stage.UseLudo();
        stage.Seat(0, type == PlayerType.Self ? PlayerType.Self : PlayerType.Remote);
        stage.Seat(2, type == PlayerType.Self ? PlayerType.Remote : type);
        // The seat under test is 0 or 2, so 2 - seat is always the other one.
        int seat = type == PlayerType.Self ? 0 : 2;
        stage.Initialize();
        int vibrated = 0;
        // A counter replaces the device's vibration, and the setting comes from the test case
        // instead of the stored preferences.
        stage.Board.Services.Vibrate = () => vibrated++;
        stage.Board.Services.VibrationOn = () => vibration;
        stage.Data.turnTime = 10;
        // Time left and full time differ so that the two kinds of start can be told apart: a
        // change of turn runs on the remaining 4 of 10, an extra throw starts again at 10 of 10.
        stage.Data.timeLeft = 4;
        // Drops whatever was heard while the board was set up, since the next check expects
        // exactly one sound.
        stage.Sounds.Clear();
        if (extraTurn)
            stage.Board.EnableDiceRoll(seat);
        else
            stage.Board.SwitchTurn(seat, 2 - seat);
        Assert.Equal([sound], stage.Sounds);
        Assert.Equal(vibrations, vibrated);
        var calls = ((RecordingPanel)stage.Board.Panel(seat)!).Calls;
        Assert.StartsWith(extraTurn ? "StartTurn 10 10 " : "StartTurn 4 10 ", calls[^1]);
        // An extra throw keeps the same player on turn, so the other panel is told to end its turn
        // only when the turn changes.
        if (!extraTurn)
            Assert.Equal("EndTurn", ((RecordingPanel)stage.Board.Panel(2 - seat)!).Calls[^1]);
    }
}
