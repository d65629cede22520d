using System.Numerics;

namespace Ludo.Client.Board;

/// <summary>
/// Where the squares of the Ludo board lie on its 15 × 15 grid, by the names of the unrotated board
/// (seat 0 at board position 0). Grid columns run left to right and rows bottom to top; board
/// position 0 is the lower left yard and the positions follow clockwise, the way the tokens walk.
/// </summary>
public static class BoardGeometry
{
    public const int GridSize = 15;
    public const int TrackSquares = 52;
    public const int SquaresPerArm = 13;
    public const int LaneCells = 5;
    public const int FirstLaneCell = 53;
    public const int GoalCell = 99;

    /// <summary>The first 13 squares of board position 0, from its start square on.</summary>
    static readonly (int Col, int Row)[] FirstArm =
    [
        (6, 1), (6, 2), (6, 3), (6, 4), (6, 5),
        (5, 6), (4, 6), (3, 6), (2, 6), (1, 6), (0, 6),
        (0, 7), (0, 8),
    ];

    /// <summary>Turns a grid cell clockwise about the centre, <paramref name="quarters"/> times.</summary>
    public static (int Col, int Row) TurnClockwise((int Col, int Row) cell, int quarters)
    {
        int dx = cell.Col - 7, dy = cell.Row - 7;
        for (int i = 0; i < ((quarters % 4) + 4) % 4; i++)
            (dx, dy) = (dy, -dx);
        return (dx + 7, dy + 7);
    }

    /// <summary>Grid cell of a square named <paramref name="name"/> on the unrotated board (track 1-52, lanes 53-72, goal 99).</summary>
    public static (int Col, int Row) CellOf(int name)
    {
        if (name == GoalCell)
            return (7, 7);
        if (name is >= 1 and <= TrackSquares)
        {
            int arm = (name - 1) / SquaresPerArm;
            return TurnClockwise(FirstArm[(name - 1) % SquaresPerArm], arm);
        }
        if (name is >= FirstLaneCell and < FirstLaneCell + 4 * LaneCells)
        {
            int lane = (name - FirstLaneCell) / LaneCells;
            int step = (name - FirstLaneCell) % LaneCells;
            return TurnClockwise((7, 1 + step), lane);
        }
        throw new ArgumentOutOfRangeException(nameof(name), name, "Not a square of the Ludo board.");
    }

    /// <summary>Every square name of the board: track, lanes, goal.</summary>
    public static IEnumerable<int> AllCells()
    {
        for (int i = 1; i <= TrackSquares; i++)
            yield return i;
        for (int i = FirstLaneCell; i < FirstLaneCell + 4 * LaneCells; i++)
            yield return i;
        yield return GoalCell;
    }

    /// <summary>The lower left grid cell of the yard at a board position (each yard is 6 × 6).</summary>
    public static (int Col, int Row) YardOrigin(int position) => (((position % 4) + 4) % 4) switch
    {
        0 => (0, 0),
        1 => (0, 9),
        2 => (9, 9),
        _ => (9, 0),
    };

    /// <summary>Centre of a grid cell relative to the board's centre, <paramref name="cell"/> units per square.</summary>
    public static Vector2 Centre((int Col, int Row) c, float cell) => new((c.Col - 7) * cell, (c.Row - 7) * cell);

    /// <summary>The token spaces of a yard, relative to the yard's centre, in squares.</summary>
    public static readonly Vector2[] YardSpaces = [new(-1.25f, -1.25f), new(1.25f, -1.25f), new(-1.25f, 1.25f), new(1.25f, 1.25f)];
}
