/*
 * Checks the board's arithmetic and geometry without setting up a stage. Cell numbers, seat
 * positions, token offsets, bubble placement and used dice are compared with worked values. The
 * grid tests instead walk the Ludo and Kavari boards cell by cell and test that neighbours really
 * touch. Both kinds are needed: a renumbering can be a perfect permutation and still lead to a
 * cell drawn in the wrong place. The Ludo checks also tie the drawing to the rules, because
 * LudoEngine's first, last and goal squares must agree with BoardGeometry and RenumberCell.
 */
using Ludo.Client.Board;
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Board;

public class BoardMathTests
{
    /// <summary>
    /// Track cells turn by 13 per seat and wrap at 52, so for seat 1 cell 40 gives 53, which
    /// becomes 1. Lane cells 53 to 72 turn by 5 within their own range: for seat 1 cell 68 gives
    /// 73, which becomes 53. Cell 99 keeps its number for seat 1, and seat 0 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 14)]
    [InlineData(1, 40, 1)]
    [InlineData(1, 52, 13)]
    [InlineData(1, 53, 58)]
    [InlineData(1, 68, 53)]
    [InlineData(1, 99, 99)]
    [InlineData(2, 1, 27)]
    [InlineData(2, 27, 1)]
    [InlineData(2, 53, 63)]
    [InlineData(3, 14, 1)]
    [InlineData(3, 58, 53)]
    [InlineData(3, 72, 67)]
    [InlineData(0, 37, 37)]
    [InlineData(3, 52, 39)]
    [InlineData(2, 26, 52)]
    public void Cells_are_renumbered_for_the_own_seat(int self, int name, int number) =>
        Assert.Equal(number, GameBoard.RenumberCell(name, self, 13, 52, 5, 99));

    /// <summary>
    /// The result is (seat - self) modulo 4, so seat 0 seen from seat 1 is 3. Seats outside 0 to 3,
    /// here -1 and 7, give 0 rather than a wrapped value.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(0, 3, 3)]
    [InlineData(1, 0, 3)]
    [InlineData(2, 1, 3)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 0, 1)]
    [InlineData(1, -1, 0)]
    [InlineData(1, 7, 0)]
    public void Relative_position_counts_steps_from_the_own_seat(int self, int seat, int position) =>
        Assert.Equal(position, GameBoard.GetCorrectPosIndex(self, seat));

    [Fact]
    public void Renumbering_is_a_one_to_one_map_for_every_seat()
    {
        for (int self = 0; self < 4; self++)
        {
            // Equal sorted lists prove that no number is lost or used twice. A collision would put
            // two cells under one name.
            var numbers = BoardGeometry.AllCells().Select(n => GameBoard.RenumberCell(n, self, 13, 52, 5, 99)).ToList();
            Assert.Equal(BoardGeometry.AllCells().Order(), numbers.Order());
            // The seat drawn at position 0 finds its first square and lane there.
            Assert.Equal(LudoEngine.FirstSquare[self], GameBoard.RenumberCell(1, self, 13, 52, 5, 99));
            Assert.Equal(LudoEngine.GoalSquare[self], GameBoard.RenumberCell(53, self, 13, 52, 5, 99));
            // GetCorrectIndex goes the other way from GetCorrectPosIndex: from a drawn position
            // back to the seat, so self 3 and position 2 give seat 1.
            for (int i = 0; i < 4; i++)
                Assert.Equal((self + i) % 4, GameBoard.GetCorrectIndex(self, i));
        }
    }

    [Fact]
    public void The_track_is_a_closed_walk_of_neighbouring_squares_and_lanes_lead_to_the_goal()
    {
        static int Distance((int C, int R) a, (int C, int R) b) => Math.Abs(a.C - b.C) + Math.Abs(a.R - b.R);
        var all = BoardGeometry.AllCells().Select(BoardGeometry.CellOf).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // Cell 52 is followed by 1, which closes the ring. The diagonal is allowed only where n %
        // 13 is 5, that is after cells 5, 18, 31 and 44.
        for (int n = 1; n <= 52; n++)
        {
            var next = n == 52 ? 1 : n + 1;
            int d = Distance(BoardGeometry.CellOf(n), BoardGeometry.CellOf(next));
            // Straight steps, and the diagonal step around each inner corner (5 → 6 and the like).
            Assert.True(d == 1 || (d == 2 && n % 13 == 5), $"{n} → {next}");
        }
        for (int seat = 0; seat < 4; seat++)
        {
            var last = BoardGeometry.CellOf(LudoEngine.LastSquare[seat]);
            var lane = LudoEngine.GoalSquare[seat];
            Assert.Equal(1, Distance(last, BoardGeometry.CellOf(lane)));
            // A lane has five cells, lane to lane + 4, so four steps are checked. The last one
            // lies two steps from cell 99, not beside it.
            for (int k = lane; k < lane + 4; k++)
                Assert.Equal(1, Distance(BoardGeometry.CellOf(k), BoardGeometry.CellOf(k + 1)));
            Assert.Equal(2, Distance(BoardGeometry.CellOf(lane + 4), BoardGeometry.CellOf(99)));
            // The start square touches its own yard.
            var (yc, yr) = BoardGeometry.YardOrigin(seat);
            var (sc, sr) = BoardGeometry.CellOf(LudoEngine.FirstSquare[seat]);
            // The yard counts as six cells square from its origin; the bounds add one cell on each
            // side, so a square bordering it passes.
            bool touches = sc >= yc - 1 && sc <= yc + 6 && sr >= yr - 1 && sr <= yr + 6;
            Assert.True(touches, $"start of seat {seat}");
        }
    }

    /// <summary>
    /// Builds a token standing out on cell 5. The hidden half of a pair is marked by doubled, while
    /// the leading half holds the partner.
    /// </summary>
    static TokenData T(int seat, int index, bool hiddenHalf = false, TokenData? partner = null)
    {
        var t = new TokenData(index, seat) { position = 5, state = Ludo.Client.Wire.Match.TokenState.Out };
        if (partner != null)
            t.SetPartner(partner);
        if (hiddenHalf)
            t.doubled = true;
        return t;
    }

    [Fact]
    public void Tokens_sharing_a_cell_spread_around_its_centre()
    {
        // Neighbours stand 0.08 apart and the row is centred on zero, so three tokens get -0.08, 0
        // and 0.08.
        var three = GameBoard.SpreadOffsets([T(0, 0), T(1, 0), T(2, 0)], GameBoard.TOKEN_SPACE);
        Assert.Equal([-0.08f, 0f, 0.08f], three.Select(x => x.Offset), new Close());

        var half = T(1, 1, hiddenHalf: true);
        var lead = T(1, 0, partner: half);
        // The hidden half takes no place in the row. Three tokens go in, two come out, and they
        // stand at plus and minus 0.04.
        var pairAndOne = GameBoard.SpreadOffsets([lead, half, T(3, 2)], GameBoard.TOKEN_SPACE);
        Assert.Equal([-0.04f, 0.04f], pairAndOne.Select(x => x.Offset), new Close());
        Assert.DoesNotContain(pairAndOne, x => ReferenceEquals(x.Token, half));

        var single = GameBoard.SpreadOffsets([T(2, 3)], GameBoard.TOKEN_SPACE);
        Assert.Equal(0f, single[0].Offset);
    }

    [Fact]
    public void The_active_seat_is_laid_last_in_the_row()
    {
        var a = T(2, 0);
        var b = T(0, 1);
        var c = T(3, 0);
        var d = T(0, 2);
        // Tokens of lastSeat go to the end and both groups keep their order, so a, b, c, d becomes
        // a, c, b, d. Four places span 3 × 0.08, from -0.12 to 0.12.
        var row = GameBoard.SpreadOffsets([a, b, c, d], GameBoard.TOKEN_SPACE, lastSeat: 0);
        Assert.Equal([a, c, b, d], row.Select(x => x.Token));
        Assert.Equal(-0.12f, row[0].Offset, 4);
        Assert.Equal(0.12f, row[3].Offset, 4);
    }

    /// <summary>
    /// Each number adds 92 to the width, and the row starts 46 further left for each number after
    /// the first: six give 12 + 6 × 92 = 564 and -5 × 46 = -230.
    /// </summary>
    [Theory]
    [InlineData(1, 104, 0)]
    [InlineData(2, 196, -46)]
    [InlineData(3, 288, -92)]
    [InlineData(6, 564, -230)]
    public void Bubble_width_and_row_are_centred(int n, float width, float rowX)
    {
        Assert.Equal(width, Tooltip.Width(n));
        Assert.Equal(rowX, Tooltip.RowX(n));
    }

    /// <summary>
    /// With three numbers on a width of 800, 680 still stays put and 681 shifts, which pins the
    /// right-hand limit. The left side shifts by a different amount.
    /// </summary>
    [Theory]
    [InlineData(790, 800, 2, -64)]
    [InlineData(10, 800, 2, 70)]
    [InlineData(400, 800, 2, 0)]
    [InlineData(681, 800, 3, -116)]
    [InlineData(680, 800, 3, 0)]
    [InlineData(119, 800, 3, 128)]
    [InlineData(1580, 1600, 2, -64)]
    public void Bubble_shifts_off_the_screen_edges(float screenX, float screenWidth, int n, float shift) =>
        Assert.Equal(shift, Tooltip.EdgeShift(screenX, screenWidth, n));

    /// <summary>
    /// On a shared device the active seat's bubble turns at relative positions 1 and 2, but not at
    /// 3. Seat 0 seen from seat 3 is at position 1, so it turns.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0, 1, true)]
    [InlineData(false, 2, 0, 2, true)]
    [InlineData(false, 3, 0, 3, false)]
    [InlineData(false, 1, 0, 2, false)]
    [InlineData(true, 2, 0, 2, false)]
    [InlineData(false, 0, 3, 0, true)]
    public void Bubble_turns_for_the_player_across_the_device(bool remote, int seat, int self, int active, bool turned) =>
        Assert.Equal(turned, Tooltip.TurnsFor(remote, seat, self, active));

    [Fact]
    public void A_walk_ending_high_on_the_board_draws_below_one_ending_low() =>
        Assert.Equal(1993, TokenHandler.WalkDrawIndex(1.3f));

    /// <summary>
    /// Greyed dice are the last throw minus those still to play, counted one by one: 3, 3 less one
    /// 3 leaves one 3. With nothing left to play, nothing is greyed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, new[] { 3, 3 }, new[] { 3 })]
    [InlineData(new[] { 3 }, new[] { 4, 3 }, new[] { 4 })]
    [InlineData(new[] { 4, 3 }, new[] { 4, 3 }, new int[0])]
    [InlineData(new int[0], new[] { 4, 3 }, new int[0])]
    [InlineData(new[] { 6 }, new int[0], new int[0])]
    public void A_turn_taken_up_greys_the_dice_already_used(int[] rolled, int[] last, int[] greyed) =>
        Assert.Equal(greyed, LudoBoard.UsedDice(rolled, last));

    sealed class Close : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Values that are equal only within the tolerance must share a hash code, so it is
        /// constant.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

public class KavariGeometryTests
{
    static int Distance((int C, int R) a, (int C, int R) b) => Math.Abs(a.C - b.C) + Math.Abs(a.R - b.R);

    [Theory]
    [InlineData(RoomType.Classic)]
    [InlineData(RoomType.KavariLong)]
    public void The_ring_and_the_columns_join_up(RoomType room)
    {
        int total = KavariEngine.TotalSquare[room];
        // LastSquareToGoal counts the step onto the centre too, so the lane has one cell fewer.
        int lanes = KavariEngine.LastSquareToGoal[room] - 1;
        var cells = new List<(int, int)>();
        for (int k = 1; k <= total; k++)
        {
            cells.Add(KavariGeometry.TrackCell(k, total));
            // k % total + 1 leads from the last square back to 1.
            Assert.Equal(1, Distance(KavariGeometry.TrackCell(k, total), KavariGeometry.TrackCell(k % total + 1, total)));
        }
        for (int p = 0; p < 4; p++)
        {
            var last = KavariGeometry.TrackCell(KavariEngine.LastSquare[room][p], total);
            Assert.Equal(1, Distance(last, KavariGeometry.LaneCell(p, 0, total)));
            for (int j = 0; j < lanes; j++)
                cells.Add(KavariGeometry.LaneCell(p, j, total));
            Assert.Equal(1, Distance(KavariGeometry.LaneCell(p, lanes - 1, total), KavariGeometry.Centre(total)));
        }
        cells.Add(KavariGeometry.Centre(total));
        // Ring, lanes and centre are gathered in one list, so an overlap between any two of them
        // shows as a duplicate.
        Assert.Equal(cells.Count, cells.Distinct().Count());
    }
}
