/*
 * Checks a token view's look and its walks on a headless board stage whose time moves on only when
 * a test steps the host. ShownToken builds a fresh stage and hands it to the caller, who disposes
 * it with a using declaration. AssertStill is the shared meaning of "put out": state, taps, ring,
 * pin scale and colour all back at rest. The walk tests sample the pin's height or the view's
 * position at half-step boundaries, so their expected values depend on TOKEN_MOVE_STEP. The ring
 * test needs no stage and reads pixels straight from the generated picture.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Board.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;

namespace Ludo.Client.Tests.Board;

/// <summary>The ring, pulse, pin and taps of a token view as it is lit and put out again, and the hops of its walk.</summary>
public class TokenLookTests
{
    /// <summary>
    /// Seats 0 and 2 are taken and seat 1 is left empty, which the hidden-token test relies on. The
    /// view's object is switched on by hand before it is returned, because a ring can't be shown on
    /// a token that is off.
    /// </summary>
    static (BoardStage Stage, TokenHandler View) ShownToken()
    {
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.OneVsOne, roomType = RoomType.Classic, isRemoteGame = false };
        var stage = new BoardStage(config);
        stage.UseLudo();
        stage.Seat(0, PlayerType.Self, 10, 0, 0, 0);
        stage.Seat(2, PlayerType.Self);
        stage.Data.activeIndex = 0;
        stage.Initialize();
        var view = stage.Token(0, 0);
        view.gameObject.SetActive(true);
        return (stage, view);
    }

    /// <summary>
    /// One move, keyed by 4. The tables in these tests all map n to 10 + n, 10 being the number
    /// given to seat 0 above, so 4 leads to 14.
    /// </summary>
    static MoveTable Four() => new() { [4] = 14 };

    /// <summary>
    /// Moves the stage's clock on by 0.4 seconds before it looks, so a caller must not count on the
    /// time standing still across this call.
    /// </summary>
    static void AssertStill(BoardStage stage, TokenHandler view)
    {
        // A few frames: a pulse left running would swell the pin again.
        stage.Host.Step(0.2f);
        stage.Host.Step(0.2f);
        Assert.Equal(TokenMoveState.Still, view.state);
        Assert.False(view.IsTappable);
        Assert.False(view.glow!.gameObject.activeSelf);
        Assert.Equal(Vector3.One, view.pin!.transform.localScale);
        Assert.Equal(Color.white, view.tokenColour!.color);
    }

    /// <summary>Ways the look changes after the token was put out once; putting it out again must undo each.</summary>
    public static TheoryData<string> Changes => new() { "lit", "lit while hidden", "state set", "arrow jump", "pin scaled by a stop" };

    /// <summary>
    /// The first DeActivate brings the token to rest, so the second meets a view that has been put
    /// out before. A DeActivate that returned early on the strength of that first call would leave
    /// the change in place and fail here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Putting_a_token_out_again_undoes_whatever_changed_its_look(string change)
    {
        var (stage, view) = ShownToken();
        using var _ = stage;
        view.DeActivate();
        AssertStill(stage, view);

        switch (change)
        {
            case "lit":
                view.Activate(Four());
                stage.Host.Step(0.2f);
                Assert.True(view.IsTappable);
                Assert.True(view.glow!.gameObject.activeSelf);
                break;
            case "lit while hidden":
                // Lit while its object is off: the ring can't be shown, but it takes taps.
                view.gameObject.SetActive(false);
                view.Activate(Four());
                view.gameObject.SetActive(true);
                Assert.True(view.IsTappable);
                break;
            case "state set":
                view.SetTokenMoveState(TokenMoveState.Highlight);
                stage.Host.Step(0.2f);
                Assert.True(view.glow!.gameObject.activeSelf);
                break;
            // The pin is shrunk by hand, so the last DeActivate has to restore its scale as well
            // as the Arrowed state.
            case "arrow jump":
                view.SetTokenMoveState(TokenMoveState.Arrowed);
                view.pin!.transform.localScale = new Vector3(0.1f);
                break;
            case "pin scaled by a stop":
                // A stop while still puts the pin back as it was: the look stays still.
                view.pin!.transform.localScale = new Vector3(0.5f);
                view.StopAllMovement();
                Assert.Equal(Vector3.One, view.pin.transform.localScale);
                break;
        }

        view.DeActivate();
        AssertStill(stage, view);
        Assert.Null(view.moves);
    }

    /// <summary>
    /// The same table instance is cleared and refilled between the two calls. A view that held on
    /// to the instance would show 2 to 12 too early, and one that skipped a table it had already
    /// seen would miss 2 to 12 on the second Activate.
    /// </summary>
    [Fact]
    public void A_lit_token_keeps_the_moves_it_was_given_while_the_table_they_came_in_is_filled_anew()
    {
        var (stage, view) = ShownToken();
        using var _ = stage;
        var table = new MoveTable { [4] = 14, [6] = 16 };
        view.Activate(table);
        table.Clear();
        table[2] = 12;
        Assert.Equal([new KeyValuePair<int, int>(4, 14), new KeyValuePair<int, int>(6, 16)], view.moves!);

        view.Activate(table);
        Assert.Equal([new KeyValuePair<int, int>(2, 12)], view.moves!);
        view.DeActivate();
        Assert.Null(view.moves);
    }

    [Fact]
    public void A_token_put_out_while_hidden_loses_its_ring_once_it_shows()
    {
        // The views are made with the ring on; an empty seat's tokens are put out while hidden.
        var (stage, _) = ShownToken();
        using var __ = stage;
        var empty = stage.Token(1, 0);
        Assert.False(empty.gameObject.activeSelf);
        // Putting out a hidden token leaves the ring's own flag on, as the check after showing it
        // proves. It takes a second DeActivate, with the object on, to clear the ring.
        empty.DeActivate();
        empty.gameObject.SetActive(true);
        Assert.True(empty.glow!.gameObject.activeSelf);
        empty.DeActivate();
        AssertStill(stage, empty);
    }

    /// <summary>
    /// Squares start at 11, so three squares give the path 11, 12, 13 and six samples: HOP, 0, HOP,
    /// 0, HOP, 0. Even samples fall on the top of a hop and odd ones on a square.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_walk_hops_once_per_square_and_ends_with_the_pin_at_rest(int squares)
    {
        var (stage, view) = ShownToken();
        using var _ = stage;
        var path = Enumerable.Range(11, squares).Select(c => stage.Board.CellPosition(c)!.Value).ToList();
        view.TokenMove(path, Vector3.Zero, null);
        var heights = new List<float>();
        // Half a step per frame: the top of each hop, then back on the square.
        for (int half = 0; half < 2 * squares; half++)
        {
            stage.Host.Step(TokenHandler.TOKEN_MOVE_STEP / 2);
            heights.Add(view.pin!.transform.localPosition.Y);
        }
        var expected = Enumerable.Range(0, 2 * squares).Select(h => h % 2 == 0 ? TokenHandler.HOP : 0f);
        Assert.Equal(expected, heights, (a, b) => MathF.Abs(a - b) < 0.05f);
        // A little time past the last landing lets the walk finish, after which the pin and the
        // position must match exactly and not just within the tolerance used for the samples.
        stage.Host.Step(0.1f);
        Assert.False(view.IsWalking);
        Assert.Equal(Vector3.Zero, view.pin!.transform.localPosition);
        Assert.Equal(path[^1], view.transform.position);
    }

    [Fact]
    public void The_walks_kept_at_set_up_move_no_token_and_the_first_walk_still_hops_every_square()
    {
        var (stage, view) = ShownToken();
        using var _ = stage;
        var start = view.transform.position;
        // Four half steps are the time of two squares, enough for a prepared walk that was wrongly
        // running to shift the token or lift its pin.
        stage.Host.RunFrames(4, TokenHandler.TOKEN_MOVE_STEP / 2);
        Assert.Equal(start, view.transform.position);
        Assert.Equal(Vector3.Zero, view.pin!.transform.localPosition);
        Assert.False(view.IsWalking);

        // The longest walk is used so that each hop of a full-length path is checked, not just the
        // first few.
        var path = Enumerable.Range(11, TokenHandler.LongestWalk).Select(c => stage.Board.CellPosition(c)!.Value).ToList();
        var done = 0;
        view.TokenMove(path, Vector3.Zero, () => done++);
        var positions = new List<Vector3>();
        for (int square = 0; square < path.Count; square++)
        {
            stage.Host.Step(TokenHandler.TOKEN_MOVE_STEP / 2);
            Assert.Equal(TokenHandler.HOP, view.pin!.transform.localPosition.Y, 0.05f);
            stage.Host.Step(TokenHandler.TOKEN_MOVE_STEP / 2);
            positions.Add(view.transform.position);
        }
        stage.Host.Step(0.1f);
        Assert.Equal(path, positions, (a, b) => Vector3.Distance(a, b) < 0.05f);
        Assert.Equal(1, done);
        Assert.False(view.IsWalking);
    }

    /// <summary>Ways a walk is cut short: the board stops the token, or every tween of its object is killed.</summary>
    public static TheoryData<string> Cuts => new() { "stopped", "its tweens killed" };

    /// <summary>
    /// Both cuts must end the same way. Killing the tweens by object goes round the view's own
    /// StopAllMovement, yet IsWalking has to turn false and the callback must stay silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_walk_cut_short_runs_nothing_later_and_its_view_never_takes_a_later_walk_for_its_own(string cut)
    {
        var (stage, view) = ShownToken();
        using var _ = stage;
        var other = stage.Token(0, 1);
        other.gameObject.SetActive(true);
        var log = new List<string>();
        view.TokenMove([stage.Board.CellPosition(11)!.Value, stage.Board.CellPosition(12)!.Value], Vector3.Zero, () => log.Add("cut"));
        // Half a step in, the token is at the top of its first hop, with the rest of a two-square
        // walk still to come.
        stage.Host.Step(TokenHandler.TOKEN_MOVE_STEP / 2);
        if (cut == "stopped")
            view.StopAllMovement();
        else
            Ludo.Platform.Motion.Tweens.Kill(view.gameObject);
        Assert.False(view.IsWalking);
        stage.Host.Step(0.05f);

        // The next walks are laid out with what the cut one left behind.
        var end = stage.Board.CellPosition(13)!.Value;
        other.TokenMove([end], Vector3.Zero, () => log.Add("other"));
        Assert.True(other.IsWalking);
        Assert.False(view.IsWalking);
        // Ten half steps last five squares, longer than both the new walk and what was left of the
        // cut one, so a late "cut" would be in the log by now.
        stage.Host.RunFrames(10, TokenHandler.TOKEN_MOVE_STEP / 2);
        Assert.Equal(["other"], log);
        Assert.Equal(end, other.transform.position);
        Assert.False(other.IsWalking);
        view.TokenMove([end], Vector3.Zero, () => log.Add("again"));
        stage.Host.RunFrames(10, TokenHandler.TOKEN_MOVE_STEP / 2);
        Assert.Equal(["other", "again"], log);
        Assert.Equal(end, view.transform.position);
    }

    [Fact]
    public void The_highlight_ring_has_a_white_band_inside_a_dark_one_to_read_on_light_and_dark_squares()
    {
        var ring = GameBoardLayout.HighlightRing;
        var img = new Ludo.Platform.Media.PixelImage(ring.width, ring.height, ring.pixels!);
        // Samples lie on the middle row, right of the centre. For a width of 100, c is 50 and r is
        // 44, so white is read at 94 and dark at 98.
        int c = ring.width / 2, r = (int)MathF.Round(ring.width * 0.44f);
        var white = img.GetPixel(c + r, c);
        var dark = img.GetPixel(c + r + 4, c);
        Assert.True(white is { r: > 0.9f, g: > 0.9f, b: > 0.9f, a: > 0.9f }, "inner band " + white);
        Assert.True(dark is { r: < 0.2f, g: < 0.2f, b: < 0.3f, a: > 0.8f }, "outer band " + dark);
    }
}
