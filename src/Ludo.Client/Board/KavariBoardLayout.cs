using System.Globalization;
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// Where the squares of the Kavari board lie: the track is the ring of a square grid whose side is a
/// quarter of the track plus one (11 for 40 squares, 21 for 80), each seat starting on a corner and
/// turning into its home column from the middle of the side before it; the columns meet in the
/// centre, the goal. Grid columns run left to right and rows bottom to top; board position 0 starts
/// on the lower left corner and its column rises from the middle of the bottom side.
/// </summary>
public static class KavariGeometry
{
    public static int Side(int total) => total / 4 + 1;

    static (int Col, int Row) Turn((int Col, int Row) c, int quarters, int side)
    {
        int half = (side - 1) / 2;
        int dx = c.Col - half, dy = c.Row - half;
        for (int i = 0; i < ((quarters % 4) + 4) % 4; i++)
            (dx, dy) = (dy, -dx);
        return (dx + half, dy + half);
    }

    /// <summary>Grid cell of a track square 1..total.</summary>
    public static (int Col, int Row) TrackCell(int square, int total)
    {
        int side = Side(total);
        int seg = (square - 1) / (side - 1);
        int off = (square - 1) % (side - 1);
        return Turn((0, off), seg, side);
    }

    /// <summary>Grid cell of step <paramref name="step"/> (0 first) of the column of board position <paramref name="position"/>.</summary>
    public static (int Col, int Row) LaneCell(int position, int step, int total)
    {
        int side = Side(total);
        int half = (side - 1) / 2;
        return Turn((half, 1 + step), position, side);
    }

    public static (int Col, int Row) Centre(int total)
    {
        int half = (Side(total) - 1) / 2;
        return (half, half);
    }

    /// <summary>Centre of the yard quadrant of a board position, in grid units.</summary>
    public static Vector2 YardCentre(int position, int total)
    {
        int side = Side(total);
        int half = (side - 1) / 2;
        float q = (half - 1) / 2f + 1;   // middle of cells 1 .. half-1
        var (c, r) = TurnF(q, q, position, half);
        return new Vector2(c, r);
    }

    static (float, float) TurnF(float col, float row, int quarters, float half)
    {
        float dx = col - half, dy = row - half;
        for (int i = 0; i < ((quarters % 4) + 4) % 4; i++)
            (dx, dy) = (dy, -dx);
        return (dx + half, dy + half);
    }
}

/// <summary>
/// The Kavari board's object tree. Its cells are made for the track length of the match's rules
/// (see <see cref="KavariBoard"/>); the names follow the board's scene contract: "cells/1..total",
/// the columns from each seat's goal square on (each lane cell with a "smaller" picture, each start
/// corner with a "larger" one), the goal end, and "homes/0..3/spaces/0..3".
/// </summary>
public static class KavariBoardLayout
{
    public const float BoardSize = 660;

    /// <summary>The board; its squares are laid out when it starts.</summary>
    public static SceneObject Build()
    {
        var board = new KavariBoard();
        var eater = new TouchBlocker();
        eater.onClick.AddListener(board.OnTouchEater);
        var homes = new SceneObject("homes", Place.Centre(BoardSize, BoardSize));
        var cells = new SceneObject("cells", Place.Centre(BoardSize, BoardSize));
        var noEntries = new SceneObject("noEntries", Place.Centre(BoardSize, BoardSize));
        var tokens = new SceneObject("tokens", Place.Centre(BoardSize, BoardSize));
        var kill = new SceneObject("kill", Place.Centre(60, 60)) { new Image(BoardLook.KillFlash) { cornerRadius = 30, raycastTarget = false } };
        kill.SetActive(false);
        var root = new SceneObject("KavariBoard", Place.Centre(BoardSize + 2 * GameBoardLayout.FrameWidth, BoardSize + 2 * GameBoardLayout.FrameWidth))
        {
            new Image(BoardLook.Frame) { cornerRadius = 20 },
            eater,
            new SceneObject("surface", Place.Centre(BoardSize, BoardSize)) { new Image(BoardLook.YardField) { cornerRadius = 8, raycastTarget = false } },
            homes,
            cells,
            noEntries,
            tokens,
            kill,
            board,
        };
        board.homes = homes;
        board.cells = cells;
        board.noEntries = noEntries;
        board.tokenContainer = tokens;
        board.tokenKill = kill;
        board.tokenTemplate = GameBoardLayout.Token;
        board.bubbleTemplate = GameBoardLayout.Bubble;
        board.extraRollTemplate = GameBoardLayout.ExtraRollIcon;
        board.xpTemplate = InMatch.GameXp.Build;
        return root;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the board's containers with the squares, columns, goal and yards of a track of <paramref name="total"/> squares.</summary>
    internal static void Populate(KavariBoard board, int total, int[] firstSquares, int[] goalSquares, int laneCells, int goalEnd, IReadOnlySet<int> safe)
    {
        int side = KavariGeometry.Side(total);
        float cell = BoardSize / side;
        Vector2 At((int Col, int Row) c) => new((c.Col - (side - 1) / 2f) * cell, (c.Row - (side - 1) / 2f) * cell);

        foreach (var c in board.cells!.children.ToArray()) EngineObject.Destroy(c);
        foreach (var h in board.homes!.children.ToArray()) EngineObject.Destroy(h);
        foreach (var m in board.noEntries!.children.ToArray()) EngineObject.Destroy(m);

        var starts = firstSquares.Select((s, i) => (s, i)).ToDictionary(x => x.s, x => x.i);
        for (int k = 1; k <= total; k++)
        {
            var at = At(KavariGeometry.TrackCell(k, total));
            var square = new SceneObject(N(k), Place.Centre(cell, cell, at.X, at.Y))
            {
                new Image(BoardLook.Grid) { raycastTarget = false },
                new SceneObject("fill", Place.Fill(1.5f)) { new Image(BoardLook.Square) { cornerRadius = 3 } },
            };
            if (starts.TryGetValue(k, out int p))
                square.Add(new SceneObject("larger", Place.Fill(1.5f)) { new Image(BoardLook.Seat(p)) { cornerRadius = 3 } });
            if (safe.Contains(k))
                square.Add(new SceneObject("star", Place.Fill(cell * 0.14f)) { new Image(BoardLook.Star) { color = starts.ContainsKey(k) ? Color.white : BoardLook.SafeStar, raycastTarget = false } });
            board.cells.Add(square);
        }
        for (int p = 0; p < 4; p++)
            for (int j = 0; j < laneCells; j++)
            {
                var at = At(KavariGeometry.LaneCell(p, j, total));
                board.cells.Add(new SceneObject(N(goalSquares[p] + j), Place.Centre(cell, cell, at.X, at.Y))
                {
                    new Image(BoardLook.Grid) { raycastTarget = false },
                    new SceneObject("smaller", Place.Fill(1.5f)) { new Image(BoardLook.Seat(p)) { cornerRadius = 3 } },
                });
            }
        var goal = At(KavariGeometry.Centre(total));
        board.cells.Add(new SceneObject(N(goalEnd), Place.Centre(cell * 1.2f, cell * 1.2f, goal.X, goal.Y))
        {
            new Image(Ludo.Platform.Media.Palette.Gold) { cornerRadius = cell * 0.6f, raycastTarget = false },
        });

        int half = (side - 1) / 2;
        float yard = (half - 1) * cell;
        board.homeCircles.Clear();
        for (int p = 0; p < 4; p++)
        {
            var c = KavariGeometry.YardCentre(p, total);
            var centre = new Vector2((c.X - (side - 1) / 2f) * cell, (c.Y - (side - 1) / 2f) * cell);
            var body = new Image(BoardLook.Seat(p)) { cornerRadius = 12 };
            var circles = new SceneObject("circles", Place.Stretch);
            var spaces = new SceneObject("spaces", Place.Stretch);
            float spot = Math.Min(yard * 0.3f, 48);
            for (int t = 0; t < 4; t++)
            {
                var o = new Vector2(t % 2 == 0 ? -1 : 1, t < 2 ? -1 : 1) * yard * 0.22f;
                circles.Add(new SceneObject(N(t), Place.Centre(spot, spot, o.X, o.Y))
                {
                    new Image(BoardLook.Seat(p)) { cornerRadius = spot, raycastTarget = false },
                    new SceneObject("hole", Place.Fill(spot * 0.14f)) { new Image(Color.white) { cornerRadius = spot, raycastTarget = false } },
                });
                spaces.Add(new SceneObject(N(t), Place.Centre(0, 0, o.X, o.Y)));
            }
            var circle = new SceneObject("circle", Place.Centre(0, 0));
            var home = new SceneObject(N(p), Place.Centre(yard - cell * 0.5f, yard - cell * 0.5f, centre.X, centre.Y))
            {
                body,
                new SceneObject("field", Place.Fill(yard * 0.08f)) { new Image(BoardLook.YardField) { cornerRadius = 10, raycastTarget = false } },
                circles,
                spaces,
                circle,
            };
            home.Add(new KavariHomeSpace { mainColor = body, smallCircles = circles });
            board.homes.Add(home);
            board.homeCircles.Add(circle);

            var lane = At(KavariGeometry.LaneCell(p, 0, total));
            var mark = new SceneObject(N(p), Place.Centre(cell * 0.8f, cell * 0.8f, lane.X, lane.Y))
            {
                new Image(BoardLook.NoEntry) { cornerRadius = cell },
                new SceneObject("bar", Place.Centre(cell * 0.5f, cell * 0.14f)) { new Image(Color.white) { cornerRadius = 2, raycastTarget = false } },
            };
            var button = new Button();
            button.onClick.AddListener(board.ClickWhatIsNoEntry);
            mark.Add(button);
            mark.SetActive(false);
            board.noEntries.Add(mark);
        }
        float scale = Math.Min(1, cell * 0.92f / GameBoardLayout.CellSize);
        board.tokenContainer!.transform.localScale = new Vector3(scale, scale, 1);
        board.laidOutTotal = total;
    }
}
