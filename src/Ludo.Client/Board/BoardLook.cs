using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The colours and pictures of the board, its tokens, the move bubble and the dice, in one place.
/// The seat colours come from the game's palette; the pictures are painted once and shared.
/// </summary>
public static class BoardLook
{
    /// <summary>Seat colours by seat: red, green, yellow, blue.</summary>
    public static Color[] SeatColors => [Palette.Red, Palette.Green, Palette.Yellow, Palette.Blue];

    public static Color Seat(int seat) => Palette.Seats[((seat % 4) + 4) % 4];
    public static Color SeatEdge(int seat) => Palette.Darker(Seat(seat));
    public static Color SeatTint(int seat) => Palette.Lighter(Seat(seat));

    /// <summary>The board's frame around the grid.</summary>
    public static readonly Color Frame = Color.FromHex("#2A1A52");
    /// <summary>The lines between squares.</summary>
    public static readonly Color Grid = Color.FromHex("#C9C9D6");
    public static readonly Color Square = Color.white;
    /// <summary>The star of a plain safe square.</summary>
    public static readonly Color SafeStar = Color.FromHex("#A8A8BC");
    /// <summary>The inner field of a yard, under the four token spaces.</summary>
    public static readonly Color YardField = new(1, 1, 1, 0.88f);
    /// <summary>Tint of a square held by a pair.</summary>
    public static readonly Color Blockade = Color.FromHex("#8C7BC4");
    public static readonly Color NoEntry = Color.FromHex("#D83A3A");
    public static readonly Color Shadow = new(0, 0, 0, 0.25f);
    public static readonly Color BubbleShadow = new(0, 0, 0, 0.3f);
    public static readonly Color DiceGrey = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color KillFlash = Color.FromHex("#FF5252");

    /// <summary>Banner tints of a won and a lost game.</summary>
    public static readonly Color Won = new(0.35f, 0.78f, 0.58f, 1);
    public static readonly Color Lost = new(0, 0, 0, 0.72f);

    static readonly Lazy<Sprite[]> tokens = new(() => Enumerable.Range(0, 4)
        .Select(i => ToSprite("token_" + i, Painters.Token(Seat(i)))).ToArray());

    static readonly Lazy<Sprite[]> diceFaces = new(() => Enumerable.Range(0, 7)
        .Select(i => ToSprite("dice_" + i, Painters.Dice(i, Color.white))).ToArray());

    static readonly Lazy<Sprite[]> diceRolls = new(() => Enumerable.Range(1, 6)
        .Select(i => ToSprite("dice_roll" + i, RollPicture(i))).ToArray());

    static readonly Lazy<Sprite> star = new(() => Paint("board_star", 64, img => img.FillStar(32, 34, 28, 12, Color.white)));

    static readonly Lazy<Sprite> goalTriangle = new(() => Paint("board_goal_triangle", 128, img =>
        img.FillPolygon([(0, 128), (128, 128), (64, 64)], Color.white)));

    static readonly Lazy<Sprite> chevron = new(() => Paint("board_chevron", 64, img =>
    {
        img.Line(14, 10, 40, 32, 11, Color.white);
        img.Line(40, 32, 14, 54, 11, Color.white);
        img.Line(30, 10, 56, 32, 11, Color.white);
        img.Line(56, 32, 30, 54, 11, Color.white);
    }));

    /// <summary>The token picture of a seat (a pin seen from above).</summary>
    public static Sprite Token(int seat) => tokens.Value[((seat % 4) + 4) % 4];

    /// <summary>Die faces: 0 blank, 1-6 the values.</summary>
    public static Sprite DiceFace(int value) => diceFaces.Value[Math.Clamp(value, 0, 6)];

    /// <summary>The six pictures a rolling die flips through.</summary>
    public static IReadOnlyList<Sprite> DiceRollPictures => diceRolls.Value;

    public static Sprite Star => star.Value;
    /// <summary>A white triangle from the bottom edge to the centre, tinted per seat.</summary>
    public static Sprite GoalTriangle => goalTriangle.Value;
    /// <summary>A white double chevron pointing right, tinted per seat.</summary>
    public static Sprite Chevron => chevron.Value;

    static PixelImage RollPicture(int value)
    {
        // A face seen slightly turned: the same die, its pips blurred by a darker rim.
        var img = Painters.Dice(value, Palette.Lighter(Grid, 0.7f));
        return img;
    }

    static Sprite Paint(string name, int size, Action<PixelImage> draw)
    {
        var img = new PixelImage(size, size);
        draw(img);
        return ToSprite(name, img);
    }

    static Sprite ToSprite(string name, PixelImage img) => Sprite.FromPixels(name, img.Width, img.Height, img.Pixels);
}
