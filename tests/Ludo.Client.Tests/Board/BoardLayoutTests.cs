/*
 * Checks how the board is laid out for the people at the table, for Ludo and for Kavari. Each test
 * describes a match on a BoardStage: configuration first, then the seats with their token
 * positions, then the engine through UseLudo or UseKavari, and last Initialize, which lays out the
 * board from all of that. The assertions then compare engine cell numbers with scene objects found
 * by path. The same cell can have two numbers, since the board turns to put the own seat at
 * position 0 while scene objects keep their names.
 */
using System.Numerics;
using Ludo.Client.Board;
using Ludo.Client.Match;
using Ludo.Client.Rules;
using Ludo.Client.Tests.Board.Support;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Board;

public class BoardLayoutTests
{
    /// <summary>
    /// The mode stays at four players even where a test fills fewer seats, so the empty seats can
    /// be checked too.
    /// </summary>
    static GameConfiguration Config(RoomType room = RoomType.Classic, bool remote = true, bool spectator = false) =>
        new() { gameType = GameType.Ludo, gameMode = GameMode.FourPlayer, roomType = room, isRemoteGame = remote, isSpectator = spectator };

    [Fact]
    public void The_board_follows_its_scene_contract()
    {
        using var stage = new BoardStage();
        // Scene cells are named by their number, and the other tests find them by that name.
        foreach (int n in BoardGeometry.AllCells())
            Assert.NotNull(SceneObject.Find($"{BoardStage.BoardPath}/cells/{n}/Image")?.GetComponent<Image>());
        for (int p = 0; p < 4; p++)
        {
            Assert.NotNull(SceneObject.Find($"{BoardStage.BoardPath}/homes/{p}")?.GetComponent<HomeSpace>());
            for (int t = 0; t < 4; t++)
            {
                Assert.NotNull(stage.Board.FindHome(p, t));
                var view = stage.Board.TokenView(p, t);
                Assert.NotNull(view);
                // Token objects are named seat first, then token, both counted from 0.
                Assert.Equal($"{p}_{t}", view!.name);
                Assert.Equal(stage.Board.tokenContainer, view.gameObject.parent);
            }
        }
        // The bubble lives beside the board, hidden until a token needs it.
        var bubble = stage.Board.tooltip;
        Assert.NotNull(bubble);
        Assert.Equal("ui_layer", bubble!.gameObject.parent!.name);
        Assert.False(bubble.IsOpen);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Own_seat_two_turns_the_board_and_renumbers_its_cells()
    {
        using var stage = new BoardStage(Config());
        // The numbers are the four tokens' squares; 0 means the token is still in its yard.
        stage.Seat(2, PlayerType.Self, 27, 0, 0, 0);
        stage.Seat(0, PlayerType.Remote, 1, 0, 0, 0);
        stage.UseLudo();
        stage.Initialize();
        var board = stage.Board;

        Assert.Equal(2, board.pivotIndex);
        // The board is turned by half the track, 26 cells: engine cell 27 is drawn by the object
        // named 1, and cell 1 by the one named 27. Lane cell 63 moves by 10 to 53, while cell 99
        // keeps its name.
        Assert.Equal("1", board.Cell(27)!.name);
        Assert.Equal("27", board.Cell(1)!.name);
        Assert.Equal("53", board.Cell(63)!.name);
        Assert.Equal("99", board.Cell(99)!.name);
        var seat2 = BoardLook.Seat(2);
        // Colours belong to the seat, not to the scene object: position 0 takes seat 2's colour on
        // its home, lane, start cell and centre part.
        Assert.Equal(seat2, SceneObject.Find($"{BoardStage.BoardPath}/homes/0")!.GetComponent<KavariHomeSpace>()!.mainColor!.color);
        Assert.Equal(seat2, SceneObject.Find($"{BoardStage.BoardPath}/cells/53/Image")!.GetComponent<Image>()!.color);
        Assert.Equal(seat2, SceneObject.Find($"{BoardStage.BoardPath}/cells/1/Image")!.GetComponent<Image>()!.color);
        Assert.Equal(seat2, SceneObject.Find($"{BoardStage.BoardPath}/centre/0")!.GetComponent<Image>()!.color);
        // The panel drawn at board position 0 serves seat 2, and seat 2's tokens use the yard there.
        Assert.Same(stage.Panels[0], board.Panel(2));
        Assert.Equal(2, stage.Panels[0].Seat);
        Assert.Equal(board.Cell(27)!.transform.position, stage.Token(2, 0).transform.position);
        // Token 1 waits in the yard at position 0, on the space with the token's own index.
        Assert.Equal(SceneObject.Find($"{BoardStage.BoardPath}/homes/0/spaces/1")!.transform.position, stage.Token(2, 1).transform.position);
        Assert.Equal(board.Cell(1)!.transform.position, stage.Token(0, 0).transform.position);
        // Seats without a player show no tokens.
        Assert.False(stage.Token(1, 0).gameObject.activeSelf);
        Assert.False(stage.Token(3, 3).gameObject.activeSelf);
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Own_seat_zero_keeps_the_scene_and_panel_three_serves_seat_one()
    {
        using var stage = new BoardStage(Config());
        stage.Seat(0, PlayerType.Self);
        stage.Seat(1, PlayerType.Remote);
        stage.UseLudo();
        stage.Initialize();
        Assert.Equal(0, stage.Board.pivotIndex);
        Assert.Equal("14", stage.Board.Cell(14)!.name);
        // Panels are numbered against the direction of the seats: with own seat 0, panel 3 serves
        // seat 1 and panel 1 serves seat 3.
        Assert.Same(stage.Panels[3], stage.Board.Panel(1));
        Assert.Same(stage.Panels[1], stage.Board.Panel(3));
        // The panel records its calls with the seat it was given, so this checks that it was told
        // of seat 1, not of its own number.
        Assert.Contains("AddPlayer 1", stage.Panels[3].Calls);
    }

    [Fact]
    public void A_spectator_sees_the_board_from_seat_zero()
    {
        using var stage = new BoardStage(Config(spectator: true));
        stage.Seat(2, PlayerType.Remote);
        stage.Seat(3, PlayerType.Remote);
        // Set on purpose although nobody here plays as self: for a spectator this index must not
        // turn the board.
        stage.Data.selfIndex = 2;
        stage.UseLudo();
        stage.Initialize();
        Assert.Equal(0, stage.Board.pivotIndex);
        Assert.Equal("27", stage.Board.Cell(27)!.name);
    }

    [Theory]
    [InlineData(RoomType.Quick, true)]
    [InlineData(RoomType.Master, true)]
    [InlineData(RoomType.QuickArrow, true)]
    [InlineData(RoomType.QuickClassic, true)]
    [InlineData(RoomType.Classic, false)]
    [InlineData(RoomType.Arrow, false)]
    public void Seats_without_a_kill_show_their_no_entry_mark(RoomType room, bool shown)
    {
        using var stage = new BoardStage(Config(room));
        stage.Seat(1, PlayerType.Self);
        // One kill is enough to take the mark away from this seat; the other two seated players
        // have none.
        stage.Seat(3, PlayerType.Remote).killCount = 1;
        stage.Seat(0, PlayerType.Remote);
        stage.UseLudo();
        stage.Initialize();
        // Own seat 1: seat 1 at position 0, seat 0 at position 3, seat 3 at position 2.
        bool Mark(int position) => stage.Board.noEntries!.FindChild(position.ToString(System.Globalization.CultureInfo.InvariantCulture))!.activeSelf;
        Assert.Equal(shown, Mark(0));
        Assert.Equal(shown, Mark(3));
        // Seat 3 sits at position 2 and has its kill.
        Assert.False(Mark(2));
        // Position 1 belongs to seat 2, where nobody sits, so it shows no mark in any room.
        Assert.False(Mark(1));
        // The arrows depend on the room alone, so they are compared apart from the kill marks.
        Assert.Equal(room is RoomType.Arrow or RoomType.QuickArrow, stage.Board.arrows!.activeSelf);
    }

    [Fact]
    public void A_pair_in_the_master_room_shows_one_token_with_its_badge_on_a_tinted_cell()
    {
        using var stage = new BoardStage(Config(RoomType.Master));
        var seat = stage.Seat(0, PlayerType.Self, 10, 10, 0, 0);
        // Both tokens stand on square 10 and are paired before Initialize, so the first layout
        // already has to show them as a pair.
        seat.GetToken(0).SetPartner(seat.GetToken(1));
        stage.Seat(2, PlayerType.Remote);
        stage.UseLudo();
        stage.Initialize();
        Assert.True(stage.Token(0, 0).IsDoubleShown);
        // The first token stays visible and stands for both; its partner is hidden.
        Assert.True(stage.Token(0, 0).gameObject.activeSelf);
        Assert.False(stage.Token(0, 1).gameObject.activeSelf);
        Assert.True(stage.Board.IsBlockaded(10));
        Assert.False(stage.Board.IsBlockaded(11));
        Assert.Equal(stage.Board.Cell(10)!.transform.position, stage.Token(0, 0).transform.position);
        // Own seat 0 leaves the board unturned, so index 10 of the images is the cell tinted
        // before. Lifting the blockade must restore plain white.
        stage.Board.ToggleCellBlockade(10, false);
        Assert.Equal(Color.white, stage.Board.m_cellImage[10].color);
    }

    [Fact]
    public void Tokens_of_three_seats_on_one_cell_sit_side_by_side()
    {
        using var stage = new BoardStage(Config());
        stage.Seat(0, PlayerType.Self, 20);
        stage.Seat(1, PlayerType.Remote, 20);
        stage.Seat(2, PlayerType.Remote, 20);
        stage.UseLudo();
        stage.Initialize();
        var centre = stage.Board.Cell(20)!.transform.position;
        // The offsets from the cell's centre are sorted, because the test does not fix which seat
        // gets which place.
        var xs = new[] { 0, 1, 2 }.Select(s => stage.Token(s, 0).transform.position.X - centre.X).Order().ToArray();
        // The spacing is scaled by the board unit to match the world positions measured above.
        float step = GameBoard.TOKEN_SPACE * GameBoard.BoardUnit;
        Assert.Equal(-step, xs[0], 3);
        Assert.Equal(0, xs[1], 3);
        Assert.Equal(step, xs[2], 3);
        // The tokens spread sideways only, so their height stays that of the cell.
        Assert.All(new[] { 0, 1, 2 }, s => Assert.Equal(centre.Y, stage.Token(s, 0).transform.position.Y, 3));
    }

    [Fact]
    public void The_active_seats_tokens_are_drawn_on_top_of_a_shared_cell()
    {
        using var stage = new BoardStage(Config());
        stage.Seat(0, PlayerType.Self, 2, 2);
        stage.Seat(1, PlayerType.Remote, 2);
        stage.UseLudo();
        stage.Initialize();
        // The move table has a single entry, under 0, yet both tokens of the active seat are
        // expected above the other seat's token.
        var moves = new ActiveTokens { [0] = new MoveTable { [3] = 5 } };
        stage.Board.ActivateTokens(0, moves);
        // Siblings are drawn in order, so a higher index lies on top.
        int Index(int seat, int token) => stage.Token(seat, token).gameObject.GetSiblingIndex();
        Assert.True(Index(0, 0) > Index(1, 0));
        Assert.True(Index(0, 1) > Index(1, 0));
    }

    [Fact]
    public void A_private_table_still_matching_offers_the_empty_seats()
    {
        // Built by hand, since the shared helper makes four-player tables and this case needs a
        // private one.
        var config = new GameConfiguration { gameType = GameType.Ludo, gameMode = GameMode.Private, roomType = RoomType.Classic, isRemoteGame = true };
        using var stage = new BoardStage(config);
        // Set before Initialize, because the invitations depend on the match still looking for
        // players during layout.
        stage.Match.State = GameState.Matching;
        stage.Seat(0, PlayerType.Self);
        stage.Seat(2, PlayerType.Remote);
        stage.UseLudo();
        stage.Initialize();
        // A panel of another type gives an empty list, so the check fails instead of throwing.
        Assert.Contains("Invite True", stage.Board.Panel(1) is RecordingPanel p1 ? p1.Calls : []);
        Assert.Contains("Invite True", stage.Board.Panel(3) is RecordingPanel p3 ? p3.Calls : []);
        // The panel of an empty seat is still shown, as it has to carry the invitation.
        Assert.True(((Component)stage.Board.Panel(1)!).gameObject.activeSelf);
        // Seat 2 is taken, so its panel must not offer an invitation.
        Assert.DoesNotContain("Invite True", ((RecordingPanel)stage.Board.Panel(2)!).Calls);
    }

    /// <summary>
    /// Each row gives the room, the number of track squares, the end square of the goal and the
    /// number of the first lane cell, which follows directly on the track: 40 + 1 = 41 and 80 + 1 =
    /// 81.
    /// </summary>
    [Theory]
    [InlineData(RoomType.Classic, 40, 99, 41)]
    [InlineData(RoomType.KavariLong, 80, 199, 81)]
    public void The_kavari_board_lays_out_the_track_of_its_room_and_turns_for_the_own_seat(RoomType room, int total, int goalEnd, int firstLane)
    {
        var config = new GameConfiguration { gameType = GameType.Kavari, gameMode = GameMode.FourPlayer, roomType = room, isRemoteGame = true };
        using var stage = new BoardStage(config, template: KavariBoardLayout.Build);
        // Seat 1 starts a quarter of the track along: 1 + 40 / 4 = 11 on the short board and 1 +
        // 80 / 4 = 21 on the long one.
        stage.SeatKavari(1, PlayerType.Self, goalEnd, 1 + total / 4, 0, 0, 0);
        stage.SeatKavari(3, PlayerType.Remote, goalEnd);
        stage.UseKavari();
        stage.Initialize();
        var board = stage.Board;
        int lanes = KavariEngine.LastSquareToGoal[room] - 1;
        // The track, four lanes and one goal cell make up the total.
        Assert.Equal(total + 4 * lanes + 1, board.m_cellTransforms.Count);
        // This board registers no cell images, which is why the blockade near the end has nothing
        // to tint.
        Assert.Empty(board.m_cellImage);
        Assert.Equal(1, board.pivotIndex);
        int gap = total / 4;
        // With own seat 1 the board turns by one quarter, so square 11 or 21 is drawn by the
        // object named 1.
        Assert.Equal("1", board.Cell(1 + gap)!.name);
        // Seat 1's lane likewise moves to the first lane in the scene, which takes that seat's
        // colour below.
        Assert.Equal(firstLane.ToString(System.Globalization.CultureInfo.InvariantCulture), board.Cell(KavariEngine.GoalSquare[room][1])!.name);
        Assert.Equal(BoardLook.Seat(1), SceneObject.Find($"Canvas/ui_layer/board/KavariBoard/cells/{firstLane}/smaller")!.GetComponent<Image>()!.color);
        Assert.Equal(BoardLook.Seat(1), SceneObject.Find("Canvas/ui_layer/board/KavariBoard/cells/1/larger")!.GetComponent<Image>()!.color);
        // Seat 1's first token stands on its start corner, drawn at board position 0.
        Assert.True(Vector3.Distance(board.Cell(1 + gap)!.transform.position, stage.Token(1, 0).transform.position) < 0.01f);
        // Positions are compared with a small tolerance, as turning the board can leave rounding
        // differences.
        Assert.True(Vector3.Distance(SceneObject.Find("Canvas/ui_layer/board/KavariBoard/homes/0/spaces/1")!.transform.position, stage.Token(1, 1).transform.position) < 0.01f);
        // The call must pass without an error and leave the cell unmarked.
        board.ToggleCellBlockade(1, true);
        Assert.False(board.IsBlockaded(1));
        Assert.Empty(stage.Host.Errors);
    }
}
