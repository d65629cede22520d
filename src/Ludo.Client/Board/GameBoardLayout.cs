/*
 * Builds the board as a tree of scene objects in code, and supplies the factories that make
 * tokens, move bubbles and extra-roll icons later. Build creates one LudoBoard controller, adds
 * the layers from the frame up to the effects, then stores each layer in the controller's fields
 * before attaching it. Squares, arrows and no-entry marks get their positions from BoardGeometry
 * through At, so they share one grid and one origin at the board's centre. Object names are
 * numbers as text and act as lookup paths, so renaming or reordering them breaks whoever finds
 * objects by path. The only state kept between calls is the cached highlight ring sprite.
 */
using System.Globalization;
using System.Numerics;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The Ludo board's object tree: the classic cross with four yards, the 15 × 15 track, coloured home
/// columns, starred safe squares, coloured start squares, the goal as four triangles, the arrows of
/// the arrow rooms and the no-entry marks; plus the token, bubble and extra-roll templates. Names
/// follow the board's scene contract: "homes/0..3/spaces/0..3", "cells/1..72" and "cells/99" (each
/// with its "Image"), "centre/0..3", "noEntries/0..3", "tokens/{seat}_{token}"; the bubble's numbers are "base/numbers/0..5".
/// </summary>
public static class GameBoardLayout
{
    /// <summary>
    /// Every square, yard, token and mark scales from this number; with a 15-square grid the
    /// playing surface is 15 × 44 = 660 units, and the frame of 10 on each side makes the root 680.
    /// </summary>
    public const float CellSize = 44;
    public const float BoardSize = BoardGeometry.GridSize * CellSize;
    public const float FrameWidth = 10;

    /// <summary>
    /// The numbers form two runs with a step of 13: 1, 14, 27, 40 and 9, 22, 35, 48. Cell reads
    /// this set just to decide where a star is drawn, so changing it here changes the picture and
    /// not the rules.
    /// </summary>
    static readonly HashSet<int> SafeSquares = [1, 9, 14, 22, 27, 35, 40, 48];

    /// <summary>
    /// Object names are looked up by exact text, so the number is formatted independently of the
    /// device's language.
    /// </summary>
    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    static Vector2 At((int Col, int Row) cell) => BoardGeometry.Centre(cell, CellSize);

    /// <summary>The Ludo board, laid out for own seat 0 (seat colours by board position).</summary>
    public static SceneObject Build()
    {
        // The controller is created before the tree because the touch eater and the no-entry
        // buttons bind their click listeners to this instance while the tree is being built.
        var board = new LudoBoard();
        var eater = new TouchBlocker();
        eater.onClick.AddListener(board.OnTouchEater);
        var root = new SceneObject("LudoBoard", Place.Centre(BoardSize + 2 * FrameWidth, BoardSize + 2 * FrameWidth))
        {
            new Image(BoardLook.Frame) { cornerRadius = 20 },
            eater,
            new SceneObject("surface", Place.Centre(BoardSize, BoardSize)) { new Image(BoardLook.Grid) { cornerRadius = 6, raycastTarget = false } },
        };

        var homes = new SceneObject("homes", Place.Centre(BoardSize, BoardSize));
        for (int p = 0; p < 4; p++)
        {
            var home = Home(p, out var circle);
            homes.Add(home);
            // Circles are appended in position order, so homeCircles[p] belongs to the yard named
            // "homes/p"; skipping or reordering a yard would break that match.
            board.homeCircles.Add(circle);
        }
        root.Add(homes);

        var cells = new SceneObject("cells", Place.Centre(BoardSize, BoardSize));
        foreach (int n in BoardGeometry.AllCells())
            cells.Add(Cell(n));
        root.Add(cells);

        var centre = new SceneObject("centre", Place.Centre(3 * CellSize, 3 * CellSize));
        for (int p = 0; p < 4; p++)
        {
            var triangle = new SceneObject(N(p), Place.Stretch) { new Image(BoardLook.GoalTriangle) { color = BoardLook.Seat(p), raycastTarget = false } };
            // One triangle picture serves all four sides: it is turned by a quarter per position,
            // so position 3 is rotated by -270 degrees.
            triangle.transform.localEulerAngles = new Vector3(0, 0, -90 * p);
            centre.Add(triangle);
        }
        root.Add(centre);

        var arrows = new SceneObject("arrows", Place.Centre(BoardSize, BoardSize));
        for (int p = 0; p < 4; p++)
        {
            // The first arrow of each position joins two neighbouring track squares: 5 to 6, 18 to
            // 19, 31 to 32 and 44 to 45.
            int common = 5 + 13 * p;
            arrows.Add(Arrow(p + "_0", common, common + 1, p));
            // The second arrow starts on the track and points at the position's first home-lane
            // square. Subtracting 1 before the modulo and adding it after keeps the result in
            // 1..52: position 0 gives 49, while position 1 gives 61 % 52 + 1 = 10 instead of
            // running past the end of the track.
            int source = (49 + 13 * p - 1) % 52 + 1;
            arrows.Add(Arrow(p + "_1", source, BoardGeometry.FirstLaneCell + BoardGeometry.LaneCells * p, p));
        }
        // The arrows are hidden through their container, so one switch shows all eight. The
        // no-entry marks below are hidden one by one instead, and their container stays active.
        arrows.SetActive(false);
        root.Add(arrows);

        var noEntries = new SceneObject("noEntries", Place.Centre(BoardSize, BoardSize));
        for (int p = 0; p < 4; p++)
            noEntries.Add(NoEntry(p, board));
        root.Add(noEntries);

        var tokens = new SceneObject("tokens", Place.Centre(BoardSize, BoardSize));
        root.Add(tokens);

        var kill = new SceneObject("kill", Place.Centre(CellSize * 1.4f, CellSize * 1.4f))
        {
            new Image(BoardLook.KillFlash) { cornerRadius = CellSize, raycastTarget = false },
        };
        kill.SetActive(false);
        root.Add(kill);

        var goal = new SceneObject("goal_particle", Place.Centre(CellSize, CellSize))
        {
            new ParticleBurst { Count = 36, StartColor = Ludo.Platform.Media.Palette.Gold, EndColor = Ludo.Platform.Media.Palette.Gold.WithAlpha(0), raycastTarget = false },
        };
        goal.SetActive(false);
        root.Add(goal);

        board.homes = homes;
        board.cells = cells;
        board.boardCentre = centre;
        board.arrows = arrows;
        board.noEntries = noEntries;
        board.tokenContainer = tokens;
        board.tokenKill = kill;
        board.goalParticle = goal;
        // The templates are stored as methods, not as built objects, so each call produces a fresh
        // tree with its own handler.
        board.tokenTemplate = Token;
        board.bubbleTemplate = Bubble;
        board.extraRollTemplate = ExtraRollIcon;
        board.xpTemplate = InMatch.GameXp.Build;
        // The controller is attached last, when all its fields are filled, so code that runs on
        // attachment finds its layers in place.
        root.Add(board);
        return root;
    }

    static SceneObject Home(int position, out SceneObject circle)
    {
        var (c0, r0) = BoardGeometry.YardOrigin(position);
        // The yard's origin is its first column and row. Adding 2.5 reaches the middle of six
        // squares, and subtracting 7 measures from the middle square of the 15-wide grid. An
        // origin column of 0 gives -4.5 × 44 = -198, and a column of 9 gives +198.
        var centre = new Vector2((c0 + 2.5f - 7) * CellSize, (r0 + 2.5f - 7) * CellSize);
        var colour = BoardLook.Seat(position);
        var body = new Image(colour) { cornerRadius = 14 };
        var circles = new SceneObject("circles", Place.Stretch);
        var spaces = new SceneObject("spaces", Place.Stretch);
        for (int t = 0; t < 4; t++)
        {
            // The visible ring and the empty space object of the same number share this offset, so
            // a token placed on "spaces/t" lands in the middle of "circles/t". The ring is 57.2
            // wide and its white hole 41.8, which leaves a coloured band of 7.7.
            var at = BoardGeometry.YardSpaces[t] * CellSize;
            circles.Add(new SceneObject(N(t), Place.Centre(CellSize * 1.3f, CellSize * 1.3f, at.X, at.Y))
            {
                new Image(colour) { cornerRadius = CellSize, raycastTarget = false },
                new SceneObject("hole", Place.Centre(CellSize * 0.95f, CellSize * 0.95f)) { new Image(Color.white) { cornerRadius = CellSize, raycastTarget = false } },
            });
            spaces.Add(new SceneObject(N(t), Place.Centre(0, 0, at.X, at.Y)));
        }
        circle = new SceneObject("circle", Place.Centre(0, 0));
        // The side is 6 × 44 - 4 = 260, which leaves a margin of 2 units around the yard inside
        // its six squares.
        var home = new SceneObject(N(position), Place.Centre(6 * CellSize - 4, 6 * CellSize - 4, centre.X, centre.Y))
        {
            body,
            new SceneObject("field", Place.Centre(4.3f * CellSize, 4.3f * CellSize)) { new Image(BoardLook.YardField) { cornerRadius = 16, raycastTarget = false } },
            circles,
            spaces,
            circle,
        };
        home.Add(new KavariHomeSpace { mainColor = body, smallCircles = circles });
        return home;
    }

    /// <summary>The board position whose colour a square wears on the unrotated board, or -1 for a white square.</summary>
    public static int ColourOf(int name)
    {
        // Lane squares are numbered in four equal consecutive blocks, so whole division gives the
        // position: the first lane square gives 0, and the one LaneCells further on gives 1.
        if (name is >= BoardGeometry.FirstLaneCell and < BoardGeometry.FirstLaneCell + 4 * BoardGeometry.LaneCells)
            return (name - BoardGeometry.FirstLaneCell) / BoardGeometry.LaneCells;
        // On the track just the first square of each arm is coloured. Square 1 gives 0; with 13
        // squares per arm, 14 gives 13 / 13 = 1, while 9 leaves a remainder and stays white.
        if (name is >= 1 and <= BoardGeometry.TrackSquares && (name - 1) % BoardGeometry.SquaresPerArm == 0)
            return (name - 1) / BoardGeometry.SquaresPerArm;
        return -1;
    }

    static SceneObject Cell(int name)
    {
        var at = At(BoardGeometry.CellOf(name));
        // The goal spans three by three squares and returns early, so it gets neither a seat
        // colour nor a star. It still has a child called "Image", as the other cells do, so
        // lookups by that name work for it too.
        if (name == BoardGeometry.GoalCell)
        {
            return new SceneObject(N(name), Place.Centre(3 * CellSize, 3 * CellSize, at.X, at.Y))
            {
                new SceneObject("Image", Place.Stretch) { new Image(Color.white) { raycastTarget = false } },
            };
        }
        int colour = ColourOf(name);
        // The inset of 1.5 on each side makes the fill 41 wide in a 44 square, so neighbouring
        // squares show a gap of 3 with the grid behind it.
        var fill = new SceneObject("Image", Place.Fill(1.5f)) { new Image(colour >= 0 ? BoardLook.Seat(colour) : BoardLook.Square) { cornerRadius = 3 } };
        if (SafeSquares.Contains(name))
        {
            fill.Add(new SceneObject("star", Place.Fill(5)) { new Image(BoardLook.Star) { color = colour >= 0 ? Color.white : BoardLook.SafeStar, raycastTarget = false } });
        }
        return new SceneObject(N(name), Place.Centre(CellSize, CellSize, at.X, at.Y)) { fill };
    }

    static SceneObject Arrow(string name, int from, int to, int position)
    {
        var a = At(BoardGeometry.CellOf(from));
        var b = At(BoardGeometry.CellOf(to));
        // The angle is taken from the direction between the two square centres, so the arrow
        // follows the geometry by itself: a step straight along positive Y gives 90 degrees. The
        // object sits on the starting square, not halfway between.
        var d = b - a;
        var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        var obj = new SceneObject(name, Place.Centre(CellSize * 0.8f, CellSize * 0.8f, a.X, a.Y))
        {
            new Image(BoardLook.Chevron) { color = BoardLook.Seat(position), raycastTarget = false },
        };
        obj.transform.localEulerAngles = new Vector3(0, 0, angle);
        return obj;
    }

    static SceneObject NoEntry(int position, GameBoard board)
    {
        // The mark covers the first lane square of its position, the same square that the second
        // arrow of that position points at.
        var at = At(BoardGeometry.CellOf(BoardGeometry.FirstLaneCell + BoardGeometry.LaneCells * position));
        var button = new Button();
        button.onClick.AddListener(board.ClickWhatIsNoEntry);
        var mark = new SceneObject(N(position), Place.Centre(CellSize * 0.8f, CellSize * 0.8f, at.X, at.Y))
        {
            new Image(BoardLook.NoEntry) { cornerRadius = CellSize },
            button,
            new SceneObject("bar", Place.Centre(CellSize * 0.5f, CellSize * 0.14f)) { new Image(Color.white) { cornerRadius = 2, raycastTarget = false } },
        };
        mark.SetActive(false);
        return mark;
    }

    /// <summary>One token view.</summary>
    static Sprite? _highlightRing;

    /// <summary>
    /// The ring around a movable token: a white band inside a dark one, so it reads on the white
    /// squares, on the yellow yard and on the darker colours alike.
    /// </summary>
    public static Sprite HighlightRing => _highlightRing ??= RingPicture(96).ToSprite("token_highlight_ring");

    /// <summary>
    /// Both rings share one centre and radius, and the white one is half as wide. It has to be
    /// drawn second: at size 96 the dark band is 9.6 wide and the white 4.8, so dark edges remain
    /// on both sides of it.
    /// </summary>
    static PixelImage RingPicture(int size)
    {
        var img = new PixelImage(size, size);
        float c = size / 2f;
        img.Ring(c, c, size * 0.44f, size * 0.1f, new Color(0.08f, 0.05f, 0.18f, 0.9f));
        img.Ring(c, c, size * 0.44f, size * 0.05f, Color.white);
        return img;
    }

    public static SceneObject Token()
    {
        var handler = new TokenHandler();
        // Eight entries are filled from four pictures, so index 4 repeats the picture of 0 and
        // index 7 that of 3.
        for (int i = 0; i < 8; i++)
            handler.tokenSprites.Add(BoardLook.Token(i % 4));
        for (int i = 0; i < 4; i++)
            handler.doubledColorToIndex.Add(BoardLook.SeatEdge(i));
        // The clear image gives the button its touch area, since the glow, pin and badge pictures
        // ignore touches. Keep passes out references from inside the initialiser so the handler
        // can be wired below.
        var token = new SceneObject("token", Place.Centre(CellSize, CellSize))
        {
            new Image(Color.clear),
            new Button { transition = Transition.None }.Keep(out var button),
            new SceneObject("glow", Place.Centre(CellSize * 1.3f, CellSize * 1.3f)) { new Image(HighlightRing) { raycastTarget = false }.Keep(out var glow) },
            new SceneObject("pin", Place.Centre(CellSize - 2, CellSize - 2)) { new Image(BoardLook.Token(0)) { raycastTarget = false }.Keep(out var colour) }.Keep(out var pin),
            new SceneObject("doubled", Place.Centre(20, 20, 14, 14))
            {
                new Image(Color.white) { cornerRadius = 10, raycastTarget = false },
                new SceneObject("back", Place.Fill(2)) { new Image(Color.white) { cornerRadius = 8, raycastTarget = false }.Keep(out var back) },
                new SceneObject("count", Place.Stretch) { new Text("2") { fontSize = 14, bold = true, color = Color.white, raycastTarget = false } },
            }.Keep(out var doubled),
            new AudioSource { clipName = "token_step" },
        };
        handler.tokenButton = button;
        handler.glow = glow;
        handler.pin = pin;
        handler.tokenColour = colour;
        handler.doubled = doubled;
        handler.doubledBack = back;
        token.Add(handler);
        return token;
    }

    /// <summary>The move-choice bubble with its six numbers.</summary>
    public static SceneObject Bubble()
    {
        var tooltip = new Tooltip();
        tooltip.tooltipColors.AddRange(BoardLook.SeatColors);
        var numbers = new SceneObject("numbers", Place.Centre(0, 0));
        for (int i = 0; i < 6; i++)
        {
            // All six numbers start on top of each other at the centre with empty labels; their
            // spacing and text are left to whoever uses the bubble.
            numbers.Add(new SceneObject(N(i), Place.Centre(Tooltip.NUM_WIDTH, Tooltip.NUM_WIDTH))
            {
                new Image(Color.white) { cornerRadius = 16 },
                new Button(),
                new TooltipNumber(),
                new SceneObject("label", Place.Stretch) { new Text("") { fontSize = 44, bold = true, color = Ludo.Platform.Media.Palette.TextDark, raycastTarget = false } },
            });
        }
        // The pivot's Y of -0.3 lies below the bubble's lower edge, so the bubble floats above the
        // point it is placed on by 0.3 of its height. Its starting width is the one for a single
        // number.
        var place = new Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, -0.3f), Vector2.Zero,
            new Vector2(Tooltip.Width(1), Tooltip.HEIGHT));
        var bubble = new SceneObject("bubble", place)
        {
            new SceneObject("shadow", Place.Fill(0, top: 6, bottom: -6)) { new Image(BoardLook.BubbleShadow) { cornerRadius = 22, raycastTarget = false } }.Keep(out var shadow),
            new SceneObject("base", Place.Stretch) { new Image(Color.white) { cornerRadius = 22 }, numbers }.Keep(out var face),
        };
        tooltip.numberHolder = numbers;
        tooltip.tooltipShadow = shadow;
        tooltip.tooltipBase = face;
        bubble.Add(tooltip);
        return bubble;
    }

    /// <summary>The extra-roll icon that flies to the dice after an arrow.</summary>
    public static SceneObject ExtraRollIcon() => InMatch.ExtraChance.Build(CellSize);
}
