/*
 * Derives dice skins from ids and paints dice, club badges, gifts, gem islands, league shields,
 * medals, trophies and mode medallions as pixel images. DiceSkin.For turns an id into colours, an
 * emblem and a pattern, and SkinDice, SkinDiceRoll and DicePoster draw the result through
 * FaceTile. The picture painters size everything as fractions of the image and lay shapes from
 * back to front, so the order of their Fill calls is part of the picture. Ids and names become
 * table indices by a number, a name match or a seeded hash, so equal input gives an equal picture.
 * The one state that changes is the Named map: DiceSkin.Name writes it and For reads it, so a name
 * counts only for skins made after that call.
 */
using System.Globalization;

namespace Ludo.Platform.Media;

/// <summary>
/// A dice skin: a face colour with its edge, a second colour for the pips and the pattern, an emblem
/// (one of <see cref="Painters.EmblemCount"/>, shown on the blank face and as the single pip) and a
/// pattern (0 plain, 1 diagonal split, 2 band, 3 corners, 4 inset frame).
/// </summary>
public readonly partial record struct DiceSkin(Color Face, Color Edge, Color Accent, Color Pip, int Emblem, int Pattern)
{
    /// <summary>The default dice: white with dark pips and a red ace.</summary>
    public static DiceSkin Basic { get; } = new(Color.white, Color.FromHex("#C9CAD6"), Palette.Red, Color.FromHex("#2B2B3A"), 0, 0);

    /// <summary>The skin of a dice id; "" and "0" are the default dice. The same id always gives the same skin.</summary>
    public static DiceSkin For(string? id)
    {
        // Leaves before the Named lookup, so the default dice cannot take a colour from a name;
        // Name refuses the same ids.
        if (string.IsNullOrEmpty(id) || id == "0") return Basic;
        // One hash supplies the whole skin: different shifts of h feed hue, tone, accent, emblem
        // and pattern. Changing the salt or a shift gives existing ids a new look.
        var h = Painters.SeedOf(id, 0xD1CEu);
        // The map compares ids ordinally, so case matters. OfColour receives the same h and slices
        // it the same way for emblem and pattern, so naming a dice changes its colours only.
        if (Named.TryGetValue(id, out var named)) return OfColour(named, h);
        // The remainder is taken first and then divided as a float: h = 450 gives 90 / 360 = 0.25.
        var hue = h % 360 / 360f;
        // The top byte runs from 0 to 255 and 43 of those values divide by 6, so about one id in
        // six gets a dark face.
        var dark = (h >> 24) % 6 == 0;
        // A dark face has saturation 0.5 and value 0.3. Others take saturation 0.5, 0.6, 0.7 or
        // 0.8 and value 0.84, 0.90 or 0.96, so they stay bright.
        var face = Palette.FromHsv(hue, dark ? 0.5f : 0.5f + (h >> 17) % 4 * 0.1f, dark ? 0.3f : 0.84f + (h >> 19) % 3 * 0.06f);
        // The accent sits 0.3 to 0.6 of the colour circle past the face, which keeps the two hues
        // apart. The sum can come close to 1.6, so this relies on FromHsv accepting hues above 1.
        var accent = Palette.FromHsv(hue + 0.3f + (h >> 21) % 4 * 0.1f, 0.7f, 0.98f);
        var pip = Painters.Contrasting(accent, face);
        // The emblem and pattern expressions must match those in OfColour, or a dice would change
        // its emblem or pattern when it gets a name. The pattern comes out as 0 to 4, the cases
        // FaceTile knows.
        return new(face, Palette.Darker(face, 0.32f), accent, pip, (int)((h >> 13) % Painters.EmblemCount), (int)((h >> 9) % 5));
    }
}

// Dice skins, club badges, gifts, gem islands, league shields, medals and trophies by rank, and the
// lobby's mode emblems.
public static partial class Painters
{
    /// <summary>
    /// Opens the painters' hash to DiceSkin, which is a separate type. The salt is required here,
    /// so each caller picks its own series of values.
    /// </summary>
    internal static uint SeedOf(string text, uint salt) => Seed(text, salt);

    internal static float LumaOf(Color c) => Luma(c);

    /// <summary>The accent itself when it stands out on the face, else a darker or lighter form of it.</summary>
    internal static Color Contrasting(Color accent, Color face)
    {
        // The face's brightness decides the direction: a face above 0.5 gets a darker accent, any
        // other a lighter one.
        var f = Luma(face);
        // A luma gap of 0.35 is enough to keep the accent. With a face of 0.8, an accent of 0.4
        // stays, while one of 0.6 goes on to be shifted.
        if (MathF.Abs(Luma(accent) - f) >= 0.35f) return accent;
        var shifted = f > 0.5f ? Palette.Darker(accent, 0.55f) : Palette.Lighter(accent, 0.55f);
        // The shifted colour only needs a gap of 0.3. If it still falls short, its hue is given up
        // for near-black on a light face or white on a dark one, so pips remain readable.
        return MathF.Abs(Luma(shifted) - f) >= 0.3f ? shifted : f > 0.5f ? Color.FromHex("#2B2B3A") : Color.white;
    }

    // ----- dice -----

    /// <summary>A die face of a skin: 0 is the blank face with the skin's emblem, 1 to 6 show pips.</summary>
    public static PixelImage SkinDice(DiceSkin skin, int face, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        // The margin is 8% on each side: a size of 100 gives m = 8 and a die 84 wide. The margin
        // leaves room for the lip and the shadow below.
        float s = size, m = s * 0.08f, side = s - 2 * m;
        SoftShadow(img, s * 0.52f, s * 0.9f, side * 0.42f, s * 0.05f, 0.3f);
        var body = Box(m, m, side, side, side * 0.2f);
        // The edge colour is the same box moved down 3.5% and drawn first. FaceTile then covers
        // all but a thin strip at the bottom, which reads as the die's thickness.
        Fill(img, Shift(body, 0, s * 0.035f), skin.Edge);
        FaceTile(img, skin, face, body, m, m + side, s);
        return img;
    }

    // Distances across a diagonal line: x + y grows √2 times faster than the distance.
    const float Diagonal = 0.70710678f;

    /// <summary>
    /// Draws one flat square face for both SkinDice and DicePoster. The body must be a square with
    /// equal left and top margins, because top and bottom also serve as the left and right limits;
    /// s is the width of the whole image.
    /// </summary>
    static void FaceTile(PixelImage img, DiceSkin skin, int face, Sdf body, float top, float bottom, float s)
    {
        var side = bottom - top;
        Fill(img, body, Down(Palette.Lighter(skin.Face, 0.22f), skin.Face, top, bottom));
        var tint = skin.Accent with { a = 0.4f };
        // Pattern 0 matches no case and leaves the face plain. The tint is partly transparent, so
        // the face's gradient shows through the pattern.
        switch (skin.Pattern)
        {
            // Inside is where the distance is below zero, here the upper left part up to x + y =
            // 1.1 sides, slightly past the middle. Diagonal turns the sum into a true distance, so
            // the slanted edge is as sharp as the straight ones.
            case 1: Fill(img, Both(body, (x, y) => ((x - top) + (y - top) - side * 1.1f) * Diagonal), tint); break;
            // The band runs across the whole image and Both cuts it to the die. It covers 38% to
            // 62% of the height, so it is centred.
            case 2: Fill(img, Both(body, Box(0, top + side * 0.38f, s, side * 0.24f, 0)), tint with { a = 0.3f }); break;
            case 3:
                // Two triangles with legs of 30% of the side, at the upper left and lower right.
                // The second measures back from bottom, and Both trims them to the body's rounded
                // corners.
                Fill(img, Both(body, Union((x, y) => ((x - top) + (y - top) - side * 0.3f) * Diagonal, (x, y) => ((bottom - x) + (bottom - y) - side * 0.3f) * Diagonal)), tint);
                break;
            // Shrinking the body by 9% before taking its rim keeps the frame parallel to the die's
            // outline and wholly inside it, so it needs no clipping.
            case 4: Fill(img, Rim(Grow(body, -side * 0.09f), side * 0.03f), tint with { a = 0.6f }); break;
        }
        var mid = top + side * 0.5f;
        var pip = side * 0.095f;
        // Faces 0 and 1 get no spots, since the block below draws their emblem instead. A negative
        // face counts as blank.
        var spots = face >= 2 ? PipSpots(face, top, side) : [];
        if (face <= 0 || face == 1)
        {
            // The blank face and the ace carry the emblem; the default dice keeps its round red ace.
            var r = face <= 0 ? side * 0.3f : side * 0.2f;
            // Record struct equality compares the field values, so any skin equal to Basic gets
            // the round ace. Elsewhere the blank face shows the emblem in the accent colour, while
            // the smaller ace uses the pip colour, which Contrasting chose to stand out.
            if (skin == DiceSkin.Basic && face == 1) Fill(img, Circle(mid, mid, side * 0.13f), Down(Palette.Lighter(Palette.Red, 0.2f), Palette.Darker(Palette.Red, 0.1f), mid - pip, mid + pip));
            else if (skin != DiceSkin.Basic || face <= 0) DrawEmblem(img, skin.Emblem, mid, mid, r, face <= 0 ? skin.Accent : skin.Pip);
        }
        foreach (var (x, y) in spots)
        {
            // A darker copy 12% of the radius lower goes first, so the pip itself leaves a thin
            // dark crescent below. The small white dot up and left goes last as the highlight.
            img.FillCircle(x, y + pip * 0.12f, pip, Palette.Darker(skin.Pip, 0.35f));
            img.FillCircle(x, y, pip, skin.Pip);
            img.FillCircle(x - pip * 0.3f, y - pip * 0.3f, pip * 0.3f, new Color(1, 1, 1, 0.35f));
        }
        // The gloss comes after pips and emblem, so it lies over them as well, and it is clipped
        // to the die.
        Fill(img, Both(body, Ellipse(top + side * 0.38f, top + side * 0.1f, side * 0.42f, side * 0.12f)), new Color(1, 1, 1, 0.28f));
    }

    /// <summary>A rolling frame (1 to 6) of a skin: the die turned and blurred along its spin.</summary>
    public static PixelImage SkinDiceRoll(DiceSkin skin, int frame, int size = DefaultSize)
    {
        // Frames outside 1 to 6 are drawn as the nearest end frame instead of failing.
        frame = Math.Clamp(frame, 1, 6);
        var img = new PixelImage(size, size);
        // The formula gives face 4 for odd frames and face 1 for even ones: 1 gives 3 % 6 + 1 = 4,
        // and 2 gives 6 % 6 + 1 = 1. Neighbouring frames therefore differ in pips as well as in
        // angle.
        var face = SkinDice(skin, (frame * 3) % 6 + 1, size);
        // Each frame turns the die by 0.52 radians, about 30 degrees, so frame 6 stands close to
        // half a turn.
        var angle = frame * 0.52f;
        // Two copies lagging by 0.5 and 0.25 radians make the blur. They are drawn before the
        // current position, so the die itself stays on top.
        DrawTurned(img, face, size / 2f, size / 2f, angle - 0.5f, 0.84f, 0.18f);
        DrawTurned(img, face, size / 2f, size / 2f, angle - 0.25f, 0.86f, 0.35f);
        DrawTurned(img, face, size / 2f, size / 2f, angle, 0.88f);
        return img;
    }

    /// <summary>The poster of a skin: the die standing on a corner, its blank face on top and pips on the sides, in a soft glow of its colour.</summary>
    public static PixelImage DicePoster(DiceSkin skin, int size = ArtSize)
    {
        var img = new PixelImage(size, size);
        // The cube's centre is (cx, cy) and l is its edge length on the picture. At size 100 that
        // is (50, 55) and 33, so the die reaches from y = 22 to y = 88.
        float s = size, cx = s / 2, cy = s * 0.55f, l = s * 0.33f;
        Glow(img, cx, cy - s * 0.04f, s * 0.48f, Palette.Lighter(skin.Accent, 0.3f), 0.55f);
        SoftShadow(img, cx, cy + l * 1.04f, l * 0.9f, s * 0.05f, 0.35f);
        // This is the cosine of 30 degrees. With half of l as the vertical step it gives the
        // isometric view, in which all nine visible edges have length l.
        const float C = 0.8660254f;
        float tx = cx, ty = cy - l;
        // The six outer corners, clockwise from the top. The three faces drawn below must meet
        // these points exactly, so change them together.
        var hull = Poly((tx, ty), (cx + C * l, cy - l / 2), (cx + C * l, cy + l / 2), (cx, cy + l), (cx - C * l, cy + l / 2), (cx - C * l, cy - l / 2));
        Fill(img, Grow(hull, s * 0.012f), Palette.Darker(skin.Edge, 0.3f));
        // The hull is filled with the edge colour before the faces go on, so the seams and the
        // rounded corners of the tiles show that colour and not the glow behind.
        Fill(img, hull, skin.Edge);
        var tile = 128;
        PixelImage Face(int n)
        {
            var t = new PixelImage(tile, tile);
            // The tile is painted flat with 2 pixels free all round, which leaves room for its
            // smoothed edge before DrawAffine slants it.
            FaceTile(t, skin, n, Box(2, 2, tile - 4, tile - 4, tile * 0.2f), 2, tile - 2, tile);
            return t;
        }
        // Each call gives a start corner and the two edge vectors that span the face. The top
        // starts at the hull's top corner and runs to its upper right and upper left corners.
        DrawAffine(img, Face(0), tx, ty, C * l, l / 2, -C * l, l / 2, 1.04f);
        // The left face starts at the upper left corner and its first vector ends at the centre,
        // where the right face starts. Both go straight down by l, so the three faces join without
        // gaps.
        DrawAffine(img, Face(2), cx - C * l, cy - l / 2, C * l, l / 2, 0, l, 0.9f);
        DrawAffine(img, Face(3), cx, cy, C * l, -l / 2, 0, l, 0.74f);
        Sparkle(img, cx + C * l * 0.9f, ty + l * 0.1f, s * 0.04f);
        return img;
    }

    // ----- club badges -----

    public const int BadgeFrames = 8;
    /// <summary>
    /// Must equal the number of entries in BadgeColours. ClubBadge wraps by this constant and not
    /// by the table's length, so a larger value would index past the end.
    /// </summary>
    public const int BadgeColourPairs = 12;

    /// <summary>
    /// The position in this table is the colour number of a badge, so reordering it recolours
    /// existing badges. New pairs belong at the end, together with a higher BadgeColourPairs.
    /// </summary>
    static readonly (Color Base, Color Accent)[] BadgeColours =
    [
        (Color.FromHex("#D32F2F"), Palette.Gold), (Color.FromHex("#1E63D6"), Palette.Gold), (Color.FromHex("#2E9E48"), Color.white),
        (Color.FromHex("#7B3FE4"), Palette.Gold), (Color.FromHex("#F57C00"), Color.FromHex("#1E2A6E")), (Color.FromHex("#00897B"), Color.white),
        (Color.FromHex("#2B2B3A"), Palette.Gold), (Color.FromHex("#E84E8A"), Color.white), (Color.FromHex("#1E2A6E"), Color.FromHex("#3FD0FF")),
        (Color.FromHex("#9B1B30"), Color.FromHex("#DDE3EC")), (Color.FromHex("#0B7A4B"), Palette.Gold), (Color.FromHex("#5E35B1"), Color.FromHex("#FF8AC8")),
    ];

    /// <summary>
    /// The double remainder wraps negative numbers too: -1 gives -1 + 8 = 7, where a single % would
    /// stay at -1. The last arm therefore stands for 7 alone.
    /// </summary>
    static Sdf BadgeFrame(int frame, float cx, float cy, float r) => (((frame % BadgeFrames) + BadgeFrames) % BadgeFrames) switch
    {
        0 => Poly((cx, cy - r), (cx + r * 0.86f, cy - r * 0.66f), (cx + r * 0.76f, cy + r * 0.32f), (cx, cy + r), (cx - r * 0.76f, cy + r * 0.32f), (cx - r * 0.86f, cy - r * 0.66f)),
        1 => Circle(cx, cy, r * 0.92f),
        2 => Poly(Regular(cx, cy, r * 0.98f, 6)),
        3 => Box(cx - r * 0.84f, cy - r * 0.84f, r * 1.68f, r * 1.68f, r * 0.3f),
        4 => Grow(Poly((cx, cy - r * 0.86f), (cx + r * 0.86f, cy), (cx, cy + r * 0.86f), (cx - r * 0.86f, cy)), r * 0.1f),
        5 => Union([Circle(cx, cy, r * 0.8f), .. Enumerable.Range(0, 12).Select(i =>
        {
            // Twelve spikes, one every 30 degrees, starting straight up. Their feet lie at 0.75 r,
            // inside the disc of 0.8 r, so the union has no gaps between spike and disc.
            var a = i * MathF.Tau / 12;
            return Poly((cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r), (cx + MathF.Sin(a + 0.3f) * r * 0.75f, cy - MathF.Cos(a + 0.3f) * r * 0.75f), (cx + MathF.Sin(a - 0.3f) * r * 0.75f, cy - MathF.Cos(a - 0.3f) * r * 0.75f));
        })]),
        6 => Poly((cx - r * 0.8f, cy - r * 0.92f), (cx + r * 0.8f, cy - r * 0.92f), (cx + r * 0.8f, cy + r * 0.45f), (cx, cy + r), (cx - r * 0.8f, cy + r * 0.45f)),
        _ => Poly(Regular(cx, cy, r * 0.98f, 8, MathF.PI / 8)),
    };

    /// <summary>
    /// A club badge of three layers: a frame shape (0 to 7), a pair of colours (0 to 11) and an
    /// emblem (0 to 15); indices wrap, so any three numbers give a badge.
    /// </summary>
    public static PixelImage ClubBadge(int frame, int colours, int emblem, int size = 192)
    {
        var img = new PixelImage(size, size);
        float s = size, c = s / 2, r = s * 0.42f;
        // Colours wrap in both directions: 12 gives pair 0 and -1 gives pair 11. The frame wraps
        // in BadgeFrame, and the emblem number goes to DrawEmblem unchanged.
        var (baseColour, accent) = BadgeColours[((colours % BadgeColourPairs) + BadgeColourPairs) % BadgeColourPairs];
        var shape = BadgeFrame(frame, c, c, r);
        // Shadow, rim and face use one shape in nested sizes, so any frame gets an even border.
        // The shadow is as large as the rim and only moved down, so just its lower part stays
        // visible.
        Fill(img, Shift(Grow(shape, s * 0.045f), 0, s * 0.03f), new Color(0, 0, 0, 0.3f));
        Fill(img, Grow(shape, s * 0.045f), Down(Palette.Lighter(accent, 0.35f), Palette.Darker(accent, 0.2f), c - r, c + r));
        Fill(img, shape, Radial(Palette.Lighter(baseColour, 0.3f), Palette.Darker(baseColour, 0.15f), c - r * 0.3f, c - r * 0.4f, r * 1.8f));
        // A thin line inside the border; shrinking the shape makes it follow whichever frame was
        // chosen.
        Fill(img, Rim(Grow(shape, -s * 0.05f), s * 0.012f), accent with { a = 0.7f });
        DrawEmblem(img, emblem, c, c + s * 0.01f, r * 0.5f, accent);
        Fill(img, Both(shape, Ellipse(c - r * 0.1f, c - r * 0.72f, r * 0.8f, r * 0.32f)), new Color(1, 1, 1, 0.18f));
        return img;
    }

    /// <summary>The three layer indices of a badge id: distinct for the first <see cref="BadgeFrames"/> × <see cref="BadgeColourPairs"/> × <see cref="EmblemCount"/> ids.</summary>
    public static (int Frame, int Colours, int Emblem) BadgeLayers(int badgeId)
    {
        // Math.Abs throws for int.MinValue, whose positive counterpart does not fit an int, so
        // that id becomes 0. Ids that differ only in sign share a badge.
        var id = badgeId == int.MinValue ? 0 : Math.Abs(badgeId);
        // Reads the id as a number with mixed digits, frame fastest and emblem slowest. Id 100
        // gives frame 100 % 8 = 4, colours 12 % 12 = 0 and emblem 100 / 96 = 1.
        return (id % BadgeFrames, id / BadgeFrames % BadgeColourPairs, id / (BadgeFrames * BadgeColourPairs) % EmblemCount);
    }

    /// <summary>
    /// One layer of a club badge for a picture name of the badge set: names with "border" or "frame"
    /// give the frame's outline, "base" its plain white shape (to be tinted), a flag name the flag in
    /// the frame, any other name an emblem; a number in the name picks the shape or emblem.
    /// </summary>
    public static PixelImage ClubBadgeLayer(string name, int size = 192)
    {
        var key = (name ?? "").ToLowerInvariant();
        var img = new PixelImage(size, size);
        float s = size, c = s / 2, r = s * 0.42f;
        // Without a number the name's hash picks a stable one from 0 to 999. The remainder is
        // taken before the cast, so the result cannot be negative.
        var n = FirstNumber(key) ?? (int)(Seed(key) % 1000);
        // The order of the tests settles names that fit several. A name with both "frame" and
        // "base" gives the outline, the globe goes before other flags, and letters after a flag
        // are tried as a colour before they are read as a short flag code.
        if (key.Contains("border") || key.Contains("frame"))
        {
            var shape = BadgeFrame(n, c, c, r);
            Fill(img, Rim(Grow(shape, s * 0.02f), s * 0.05f), Down(Palette.Lighter(Palette.Gold, 0.35f), Palette.Amber, c - r, c + r));
        }
        else if (key.Contains("base"))
            Fill(img, BadgeFrame(n, c, c, r), Down(Color.white, Color.FromHex("#D8DCE6"), c - r, c + r));
        else if (key.Contains("flag_global")) ClubGlobe(img, c, r);
        else if (PictureNames.LettersAfterFlag(key, 1, int.MaxValue) is { } named && HtmlColor.TryParse(named, out var cloth))
            ClubBanner(img, c, r, cloth);
        else if (PictureNames.LettersAfterFlag(key, 2, 3) is { } flag)
        {
            var picture = Flag(flag, size, size);
            // The flag is cut to frame 0 whatever number the name holds. At 80% of the radius the
            // shape stays well inside the image, so the pixel reads below remain within the flag
            // picture.
            var shape = BadgeFrame(0, c, c, r * 0.8f);
            Fill(img, shape, (x, y) => picture.GetPixel((int)x, (int)y) with { a = 1 });
        }
        else DrawEmblem(img, n, c, c, r * 0.55f, Palette.Gold);
        return img;
    }

    // A swallow-tailed banner on a pole, in the badge's colour with a light edge.
    static void ClubBanner(PixelImage img, float c, float r, Color cloth)
    {
        float top = c - r * 0.5f, bottom = c + r * 0.12f, left = c - r * 0.36f, right = c + r * 0.5f;
        // The third point is pulled in from the right edge at about half height, which cuts the
        // swallow tail. The right side also hangs 6% of r lower than the left, so the cloth droops
        // a little.
        var banner = Poly((left, top), (right, top + r * 0.06f), (right - r * 0.2f, (top + bottom) / 2 + r * 0.03f), (right, bottom + r * 0.06f), (left, bottom));
        // The pole comes before the cloth, so the banner's white border overlaps it and looks
        // attached.
        Fill(img, Segment(left - r * 0.05f, top - r * 0.12f, left - r * 0.05f, c + r * 0.62f, r * 0.09f), Down(Color.white, Color.FromHex("#C9CEDA"), top, c + r * 0.6f));
        Fill(img, Circle(left - r * 0.05f, top - r * 0.14f, r * 0.08f), Palette.Gold);
        Fill(img, Grow(banner, r * 0.06f), Color.white);
        Fill(img, banner, Down(Palette.Lighter(cloth, 0.25f), Palette.Darker(cloth, 0.1f), top, bottom));
        // The light stripe is clipped to the banner and so ends at the notch of the tail.
        Fill(img, Both(banner, Box(left, (top + bottom) / 2 - r * 0.05f, right - left, r * 0.1f, 0)), new Color(1, 1, 1, 0.55f));
    }

    // The globe of the worldwide badge.
    static void ClubGlobe(PixelImage img, float c, float r)
    {
        float g = r * 0.52f;
        // A white disc slightly larger than the globe; the part left uncovered is its outline.
        Fill(img, Circle(c, c, g + r * 0.05f), Color.white);
        Fill(img, Circle(c, c, g), Radial(Color.FromHex("#4FC3F7"), Color.FromHex("#1565C0"), c - g * 0.3f, c - g * 0.4f, g * 1.7f));
        var line = new Color(1, 1, 1, 0.75f);
        // A narrow upright ellipse as high as the globe stands for two meridians. It touches the
        // rim at the poles, so Both trims the part of the line that would stick out.
        Fill(img, Both(Circle(c, c, g), Rim(Ellipse(c, c, g * 0.45f, g), r * 0.035f)), line);
        Fill(img, Both(Circle(c, c, g), Box(c - r * 0.0175f, c - g, r * 0.035f, g * 2, 0)), line);
        Fill(img, Both(Circle(c, c, g), Box(c - g, c - r * 0.0175f, g * 2, r * 0.035f, 0)), line);
        // Each parallel is one side of a large ellipse centred outside the globe. With g = 100 its
        // centre is 110 above the middle and its half height 75, so the visible curve passes 35
        // above the equator.
        Fill(img, Both(Circle(c, c, g), Rim(Ellipse(c, c - g * 1.1f, g * 1.3f, g * 0.75f), r * 0.03f)), line);
        Fill(img, Both(Circle(c, c, g), Rim(Ellipse(c, c + g * 1.1f, g * 1.3f, g * 0.75f), r * 0.03f)), line);
    }

    /// <summary>
    /// Returns the first run of ASCII digits, or null when there is none, so callers can fall back
    /// to a hash or a name. "badge12_3" gives 12. A minus sign is skipped like any other character.
    /// </summary>
    static int? FirstNumber(string text)
    {
        var start = -1;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i])) { if (start < 0) start = i; }
            else if (start >= 0) return Int(text[start..i]);
        }
        // Handles a run that reaches the end of the text, as in "frame7", which the loop leaves
        // without returning.
        return start >= 0 ? Int(text[start..]) : null;
    }

    // ----- gifts -----

    public const int GiftKinds = 15;

    /// <summary>
    /// The position is the kind number used by the cases of Gift(int) and by GiftAliases, so order
    /// and count must agree with both and with GiftKinds. Order also settles ties in the name
    /// search: "cupcake" contains both "cake" and "cup" and gives the cake.
    /// </summary>
    public static readonly string[] GiftNames = ["rose", "cake", "teddy", "heart", "ring", "crown", "cup", "balloons", "present", "icecream", "tea", "star", "tomato", "diamond", "fireworks"];

    /// <summary>Other names of the kinds above.</summary>
    static readonly (string Name, int Kind)[] GiftAliases = [("trophy", 6), ("flower", 0), ("bear", 2), ("gem", 13), ("firework", 14)];

    /// <summary>The gift for an id: a number picks the kind in order (and its colour every fifteen), a kind's name (or another name of it) that kind, any other text a stable kind.</summary>
    public static PixelImage Gift(string id, int size = 192)
    {
        var key = (id ?? "").ToLowerInvariant();
        // Looks for the first kind name contained anywhere in the id. Aliases are tried only if
        // none fits, which is how "firework" without its s still reaches kind 14.
        var named = Array.FindIndex(GiftNames, key.Contains);
        if (named < 0 && Array.FindIndex(GiftAliases, a => key.Contains(a.Name, StringComparison.Ordinal)) is >= 0 and var alias)
            named = GiftAliases[alias].Kind;
        // A number beats a name: "rose3" gives kind 3, the heart box. A name alone gives an index
        // below fifteen and so the kind's first colours, while unknown text hashes to 0 to 999 and
        // may get later ones.
        var index = FirstNumber(key) ?? (named >= 0 ? named : (int)(Seed(key, 0x61F7) % 1000));
        return Gift(index, size);
    }

    public static PixelImage Gift(int index, int size = 192)
    {
        // The index carries two values: the remainder by fifteen is the kind and the quotient is
        // the colour round. Index 16 is a cake in round 1. int.MinValue becomes 0 because Math.Abs
        // would throw on it.
        index = Math.Abs(index == int.MinValue ? 0 : index);
        var img = new PixelImage(size, size);
        float s = size, c = s / 2;
        // The division is between integers, so the hue moves by 0.17 once per round and not per
        // gift. Kinds that use the tint keep their usual colour in round 0; others, such as the
        // cake and the teddy, ignore it.
        var tint = Palette.FromHsv((index / GiftKinds) * 0.17f + 0.95f, 0.7f, 0.92f);
        SoftShadow(img, c, s * 0.88f, s * 0.3f, s * 0.045f);
        switch (index % GiftKinds)
        {
            case 0: // rose
                // The stem and leaves go first, so the petals cover the stem's upper end.
                Fill(img, Segment(c, s * 0.45f, c + s * 0.03f, s * 0.88f, s * 0.04f), Color.FromHex("#2E7D32"));
                Fill(img, Turn(Ellipse(c - s * 0.1f, s * 0.68f, s * 0.1f, s * 0.04f), c - s * 0.1f, s * 0.68f, -0.5f), Color.FromHex("#43A047"));
                Fill(img, Turn(Ellipse(c + s * 0.12f, s * 0.6f, s * 0.1f, s * 0.04f), c + s * 0.12f, s * 0.6f, 0.5f), Color.FromHex("#43A047"));
                var petal = index < GiftKinds ? Color.FromHex("#E0203A") : tint;
                foreach (var (x, y, r) in new[] { (-0.12f, 0.34f, 0.13f), (0.12f, 0.34f, 0.13f), (0f, 0.42f, 0.15f), (0f, 0.27f, 0.13f) })
                    Fill(img, Circle(c + s * x, s * y, s * r), Down(Palette.Lighter(petal, 0.2f), Palette.Darker(petal, 0.15f), s * (y - r), s * (y + r)));
                Fill(img, Rim(Circle(c, s * 0.33f, s * 0.06f), s * 0.02f), Palette.Darker(petal, 0.35f));
                Fill(img, Rim(Circle(c, s * 0.33f, s * 0.11f), s * 0.015f), Palette.Darker(petal, 0.25f));
                break;
            case 1: // cake
                Glossy(img, Box(s * 0.16f, s * 0.55f, s * 0.68f, s * 0.3f, s * 0.05f), Color.FromHex("#F48FB1"), s * 0.55f, s * 0.85f, s * 0.015f, false);
                Glossy(img, Box(s * 0.26f, s * 0.35f, s * 0.48f, s * 0.22f, s * 0.05f), Color.FromHex("#FFF3E0"), s * 0.35f, s * 0.57f, s * 0.015f, false);
                // Five drops of icing sit along y = 0.57, where the upper tier ends, and hide the
                // seam between the tiers.
                for (var i = 0; i < 5; i++) img.FillCircle(s * (0.22f + i * 0.14f), s * 0.57f, s * 0.04f, Color.FromHex("#FFF3E0"));
                foreach (var x in new[] { 0.32f, 0.5f, 0.68f }) img.FillCircle(s * x, s * 0.7f, s * 0.03f, Palette.Red);
                Fill(img, Box(c - s * 0.025f, s * 0.2f, s * 0.05f, s * 0.16f, s * 0.01f), Color.FromHex("#64B5F6"));
                Glow(img, c, s * 0.16f, s * 0.08f, Palette.Gold, 0.8f);
                Fill(img, Union(Circle(c, s * 0.17f, s * 0.03f), Poly((c - s * 0.03f, s * 0.17f), (c + s * 0.03f, s * 0.17f), (c, s * 0.09f))), Color.FromHex("#FF9800"));
                break;
            case 2: // teddy
            {
                var fur = Color.FromHex("#A9743F");
                // Ears are drawn before the head, and the body before it too, so the head overlaps
                // all of them.
                foreach (var x in new[] { -0.22f, 0.22f }) { img.FillCircle(c + s * x, s * 0.24f, s * 0.1f, Palette.Darker(fur, 0.1f)); img.FillCircle(c + s * x, s * 0.24f, s * 0.05f, Color.FromHex("#E8B98A")); }
                Glossy(img, Ellipse(c, s * 0.72f, s * 0.26f, s * 0.16f), fur, s * 0.56f, s * 0.88f, s * 0.01f, false);
                Glossy(img, Circle(c, s * 0.44f, s * 0.26f), fur, s * 0.18f, s * 0.7f, s * 0.012f, false);
                img.FillEllipse(c, s * 0.53f, s * 0.12f, s * 0.09f, Color.FromHex("#E8B98A"));
                img.FillEllipse(c, s * 0.5f, s * 0.045f, s * 0.03f, Color.FromHex("#3E2723"));
                foreach (var x in new[] { -0.1f, 0.1f }) img.FillCircle(c + s * x, s * 0.4f, s * 0.03f, Color.FromHex("#3E2723"));
                Fill(img, Heart(c, s * 0.74f, s * 0.06f), Palette.Red);
                break;
            }
            case 3: // heart box
                Glossy(img, Heart(c, s * 0.52f, s * 0.34f), index < GiftKinds ? Color.FromHex("#E53950") : tint, s * 0.2f, s * 0.86f, s * 0.015f);
                // The ribbon is a full-height strip cut by the same heart as the box. If the
                // heart's place or size changes, both calls must change, or the ribbon will leave
                // the outline.
                Fill(img, Both(Heart(c, s * 0.52f, s * 0.34f), Box(c - s * 0.035f, 0, s * 0.07f, s, 0)), Palette.Gold);
                Bow(img, c, s * 0.27f, s * 0.1f, Palette.Gold);
                break;
            case 4: // ring
                // The gem is painted before the band, so the top of the ring overlaps the gem's
                // foot and seems to hold it.
                GemAt(img, c, s * 0.3f, s * 0.13f, index < GiftKinds ? Palette.Gem : tint);
                Fill(img, Rim(Circle(c, s * 0.6f, s * 0.22f), s * 0.07f), Down(Palette.Lighter(Palette.Gold, 0.45f), Palette.Amber, s * 0.38f, s * 0.82f));
                Fill(img, Rim(Circle(c, s * 0.6f, s * 0.22f), s * 0.02f), Palette.Lighter(Palette.Gold, 0.6f));
                break;
            case 5: // crown
                Glossy(img, CrownShape(c, s * 0.55f, s * 0.38f), Palette.Gold, s * 0.25f, s * 0.8f, s * 0.015f);
                GemAt(img, c, s * 0.68f, s * 0.05f, Palette.Red);
                GemAt(img, c - s * 0.2f, s * 0.69f, s * 0.035f, Palette.Gem);
                GemAt(img, c + s * 0.2f, s * 0.69f, s * 0.035f, Color.FromHex("#3DDC84"));
                break;
            case 6: // cup
                Glossy(img, GlyphShape("trophy", c, s * 0.5f, s * 0.4f, s * 0.06f), Palette.Gold, s * 0.14f, s * 0.86f, s * 0.012f);
                Fill(img, Star(c, s * 0.33f, s * 0.08f), Color.white);
                break;
            case 7: // balloons
                foreach (var (x, y, hue) in new[] { (-0.17f, 0.34f, 0f), (0.18f, 0.3f, 0.6f), (0f, 0.24f, 0.15f) })
                {
                    // Integer division runs first, so all three hues shift by 0.1 per colour round
                    // and keep their distance from each other.
                    var colour = Palette.FromHsv(hue + index / GiftKinds * 0.1f, 0.72f, 0.95f);
                    // The three strings meet at one point near the bottom. Each goes on before its
                    // own balloon, which hides the string's upper end.
                    Fill(img, Segment(c + s * x, s * (y + 0.17f), c, s * 0.86f, s * 0.01f), new Color(1, 1, 1, 0.8f));
                    Glossy(img, Ellipse(c + s * x, s * y, s * 0.13f, s * 0.16f), colour, s * (y - 0.16f), s * (y + 0.16f), s * 0.008f, false);
                    img.FillEllipse(c + s * x - s * 0.04f, s * (y - 0.07f), s * 0.03f, s * 0.05f, new Color(1, 1, 1, 0.6f));
                }
                break;
            case 8: // present
            {
                var paper = index < GiftKinds ? Color.FromHex("#1E88E5") : tint;
                Glossy(img, Box(s * 0.2f, s * 0.42f, s * 0.6f, s * 0.44f, s * 0.04f), paper, s * 0.42f, s * 0.86f, s * 0.015f, false);
                // The lid spans 0.32 to 0.46 of the height and the box starts at 0.42, so they
                // overlap. The ribbon below runs from 0.32 to 0.86, covering both.
                Glossy(img, Box(s * 0.16f, s * 0.32f, s * 0.68f, s * 0.14f, s * 0.04f), Palette.Lighter(paper, 0.15f), s * 0.32f, s * 0.46f, s * 0.015f, false);
                Fill(img, Box(c - s * 0.05f, s * 0.32f, s * 0.1f, s * 0.54f, 0), Palette.Gold);
                Bow(img, c, s * 0.3f, s * 0.12f, Palette.Gold);
                break;
            }
            case 9: // ice cream
                Fill(img, Poly((s * 0.32f, s * 0.5f), (s * 0.68f, s * 0.5f), (c, s * 0.9f)), Color.FromHex("#D9A066"));
                // Waffle lines are slanted strokes clipped to the same triangle as the cone, so
                // the points must be changed in both places.
                for (var i = 0; i < 3; i++) Fill(img, Both(Poly((s * 0.32f, s * 0.5f), (s * 0.68f, s * 0.5f), (c, s * 0.9f)), Segment(s * (0.3f + i * 0.14f), s * 0.5f, s * (0.45f + i * 0.14f), s * 0.9f, s * 0.012f)), Color.FromHex("#B07A3E"));
                foreach (var (x, y, hue) in new[] { (-0.12f, 0.45f, 0.92f), (0.12f, 0.45f, 0.12f), (0f, 0.3f, 0.45f) })
                    Glossy(img, Circle(c + s * x, s * y, s * 0.15f), Palette.FromHsv(hue, 0.4f, 0.98f), s * (y - 0.15f), s * (y + 0.15f), s * 0.008f, false);
                img.FillCircle(c, s * 0.14f, s * 0.05f, Palette.Red);
                break;
            case 10: // tea
                foreach (var x in new[] { -0.08f, 0.06f }) Fill(img, Union(Segment(c + s * x, s * 0.3f, c + s * (x + 0.04f), s * 0.2f, s * 0.02f), Segment(c + s * (x + 0.04f), s * 0.2f, c + s * x, s * 0.1f, s * 0.02f)), new Color(1, 1, 1, 0.7f));
                img.FillEllipse(c, s * 0.8f, s * 0.34f, s * 0.07f, Color.FromHex("#E0E4EE"));
                // The handle is a full ring drawn before the cup, whose side then hides the ring's
                // inner edge.
                Fill(img, Rim(Circle(c + s * 0.26f, s * 0.52f, s * 0.09f), s * 0.04f), Color.FromHex("#F5F7FB"));
                Glossy(img, Box(s * 0.24f, s * 0.36f, s * 0.44f, s * 0.4f, s * 0.04f, s * 0.16f), index < GiftKinds ? Color.FromHex("#F5F7FB") : tint, s * 0.36f, s * 0.76f, s * 0.012f, false);
                img.FillEllipse(c - s * 0.04f, s * 0.38f, s * 0.2f, s * 0.04f, Color.FromHex("#8D5A2B"));
                Fill(img, Heart(c - s * 0.04f, s * 0.58f, s * 0.06f), Palette.Red);
                break;
            case 11: // star
                Glossy(img, Star(c, s * 0.52f, s * 0.4f, 0.48f), index < GiftKinds ? Palette.Gold : tint, s * 0.12f, s * 0.9f, s * 0.015f);
                Sparkle(img, s * 0.2f, s * 0.2f, s * 0.05f);
                Sparkle(img, s * 0.82f, s * 0.3f, s * 0.04f);
                break;
            case 12: // tomato
                Glossy(img, Ellipse(c, s * 0.58f, s * 0.32f, s * 0.27f), index < GiftKinds ? Color.FromHex("#E53935") : tint, s * 0.31f, s * 0.85f, s * 0.015f);
                Fill(img, Star(c, s * 0.34f, s * 0.13f, 0.35f), Color.FromHex("#2E7D32"));
                Fill(img, Segment(c, s * 0.33f, c + s * 0.04f, s * 0.2f, s * 0.025f), Color.FromHex("#2E7D32"));
                break;
            case 13: // diamond
                GemAt(img, c, s * 0.52f, s * 0.3f, index < GiftKinds ? Palette.Gem : tint);
                Sparkle(img, s * 0.24f, s * 0.24f, s * 0.05f);
                Sparkle(img, s * 0.8f, s * 0.36f, s * 0.04f);
                break;
            // The remainder lies between 0 and 14, so this arm is reached for kind 14 only.
            default: // fireworks
                foreach (var (x, y, r, hue) in new[] { (0f, 0.4f, 0.26f, 0.0f), (-0.22f, 0.62f, 0.16f, 0.55f), (0.24f, 0.66f, 0.15f, 0.14f) })
                {
                    var spark = index < GiftKinds ? Palette.FromHsv(hue, 0.75f, 1f) : tint;
                    for (var i = 0; i < 10; i++)
                    {
                        float a = i * MathF.PI / 5, cx = c + s * x, cy = s * y;
                        // Ten rays, 36 degrees apart, run from 30% of the burst's radius to its
                        // full length. The gap in the middle leaves room for the bright core.
                        Fill(img, Segment(cx + MathF.Cos(a) * s * r * 0.3f, cy + MathF.Sin(a) * s * r * 0.3f, cx + MathF.Cos(a) * s * r, cy + MathF.Sin(a) * s * r, s * 0.018f), spark);
                    }
                    img.FillCircle(c + s * x, s * y, s * r * 0.16f, Palette.Lighter(spark, 0.5f));
                }
                Sparkle(img, s * 0.78f, s * 0.2f, s * 0.04f);
                break;
        }
        return img;
    }

    static void Bow(PixelImage img, float cx, float cy, float r, Color c)
    {
        // The loops sit 0.6 r to either side with a half width of 0.65 r, so they overlap in the
        // centre. The knot drawn afterwards covers that join.
        Fill(img, Union(Turn(Ellipse(cx - r * 0.6f, cy, r * 0.65f, r * 0.38f), cx - r * 0.6f, cy, -0.4f), Turn(Ellipse(cx + r * 0.6f, cy, r * 0.65f, r * 0.38f), cx + r * 0.6f, cy, 0.4f)), Palette.Darker(c, 0.1f));
        img.FillCircle(cx, cy, r * 0.3f, Palette.Lighter(c, 0.2f));
    }

    // ----- gem islands -----

    readonly record struct IslandTheme(Color Top, Color Edge, Color Rock, int Feature);

    /// <summary>
    /// The position decides which landscape an index gets, while the last value selects the scenery
    /// in Island's switch. A new landscape needs a row here and, for its own scenery, a case there.
    /// </summary>
    static readonly IslandTheme[] IslandThemes =
    [
        new(Color.FromHex("#5CC25E"), Color.FromHex("#2E7D32"), Color.FromHex("#8D6E63"), 0),
        new(Color.FromHex("#EAF4FF"), Color.FromHex("#90CAF9"), Color.FromHex("#78909C"), 1),
        new(Color.FromHex("#6D4C41"), Color.FromHex("#3E2723"), Color.FromHex("#4E342E"), 2),
        new(Color.FromHex("#F8A5C8"), Color.FromHex("#EC407A"), Color.FromHex("#B388DD"), 3),
        new(Color.FromHex("#FFD866"), Color.FromHex("#E0A526"), Color.FromHex("#A1887F"), 4),
        new(Color.FromHex("#388E3C"), Color.FromHex("#1B5E20"), Color.FromHex("#6D4C41"), 5),
    ];

    static readonly Color[] CrystalColours = [Palette.Gem, Color.FromHex("#B388FF"), Color.FromHex("#3DDC84"), Color.FromHex("#FF4D6D"), Color.FromHex("#FFE066")];

    /// <summary>A floating gem island: six landscapes (meadow, ice, lava, candy, desert, jungle) in turn, each with more crystals and other colours as the index grows.</summary>
    public static PixelImage Island(int index, int width = 320, int height = 256)
    {
        index = Math.Abs(index == int.MinValue ? 0 : index);
        var theme = IslandThemes[index % IslandThemes.Length];
        var round = index / IslandThemes.Length;
        // With six landscapes and five colours, each return to a landscape moves the colour by 7 %
        // 5 = 2 places. Index 0 uses colour 0, index 6 uses (6 + 1) % 5 = 2, and a landscape
        // repeats its colour only after five rounds.
        var crystal = CrystalColours[(index + round) % CrystalColours.Length];
        var img = new PixelImage(width, height);
        // The value top is the ground line. Rock hangs down from it and scenery is placed by
        // subtracting from it, since y grows downwards.
        float w = width, h = height, cx = w / 2, top = h * 0.46f;
        Glow(img, cx, h * 0.55f, w * 0.45f, Palette.Lighter(crystal, 0.5f), 0.35f);
        // Clouds below, then the rock hanging from the top.
        foreach (var side in new[] { 0.27f, 0.74f })
            Fill(img, Union(Ellipse(w * (side - 0.07f), h * 0.86f, w * 0.08f, h * 0.05f), Ellipse(w * side, h * 0.83f, w * 0.09f, h * 0.07f), Ellipse(w * (side + 0.08f), h * 0.87f, w * 0.08f, h * 0.045f)),
                new Color(1, 1, 1, 0.4f));
        var rock = Poly((w * 0.09f, top), (w * 0.91f, top), (w * 0.7f, h * 0.78f), (w * 0.54f, h * 0.96f), (w * 0.42f, h * 0.9f), (w * 0.28f, h * 0.76f));
        Fill(img, rock, Down(theme.Rock, Palette.Darker(theme.Rock, 0.45f), top, h * 0.96f));
        for (var i = 0; i < 3; i++)
            Fill(img, Both(rock, Box(0, top + h * (0.1f + i * 0.11f), w, h * 0.02f, 0)), Palette.Darker(theme.Rock, 0.25f) with { a = 0.6f });
        Fill(img, Both(rock, Poly((w * 0.6f, top), (w * 0.68f, top), (w * 0.56f, h * 0.92f), (w * 0.52f, h * 0.92f))), Palette.Lighter(theme.Rock, 0.15f) with { a = 0.5f });
        // Only the lava landscape gets glowing cracks. They are clipped to the rock and drawn
        // before the ground, which covers their upper ends.
        if (theme.Feature == 2)
            Fill(img, Both(rock, Union(Segment(w * 0.3f, top + h * 0.06f, w * 0.4f, h * 0.7f, w * 0.012f), Segment(w * 0.62f, top + h * 0.04f, w * 0.55f, h * 0.8f, w * 0.01f))), Color.FromHex("#FF7A1A"));
        // The top: an edge band and the ground.
        Fill(img, Ellipse(cx, top + h * 0.02f, w * 0.42f, h * 0.13f), theme.Edge);
        // The ground is slightly smaller than the edge band and 3% of the height above it, so the
        // band shows mainly along the front and gives the ground a thickness.
        Fill(img, Ellipse(cx, top - h * 0.01f, w * 0.41f, h * 0.12f), Radial(Palette.Lighter(theme.Top, 0.25f), theme.Top, cx - w * 0.1f, top - h * 0.06f, w * 0.45f));
        var mirror = round % 2 == 1 ? -1 : 1;
        // Turns a fraction of the width into a pixel column and reflects it about the centre on
        // odd rounds. At width 320, Fx(0.3) is 96, or 224 when mirrored. It moves positions only,
        // so shapes with their own direction need the mirror value as well.
        float Fx(float x) => cx + (x - 0.5f) * w * mirror;
        switch (theme.Feature)
        {
            case 0: Palm(img, Fx(0.3f), top - h * 0.02f, h * 0.3f, mirror); break;
            case 1:
                foreach (var (x, k) in new[] { (0.28f, 1f), (0.38f, 0.75f) }) Pine(img, Fx(x), top + h * 0.01f, h * 0.26f * k, true);
                break;
            case 2:
                Fill(img, Poly((Fx(0.18f), top), (Fx(0.3f), top - h * 0.26f), (Fx(0.36f), top - h * 0.26f), (Fx(0.46f), top)), Color.FromHex("#4E342E"));
                Glow(img, Fx(0.33f), top - h * 0.28f, w * 0.08f, Color.FromHex("#FF7A1A"), 0.9f);
                break;
            case 3:
                foreach (var (x, hue) in new[] { (0.28f, 0.95f), (0.38f, 0.55f) })
                {
                    Fill(img, Segment(Fx(x), top, Fx(x), top - h * 0.2f, w * 0.012f), Color.white);
                    Glossy(img, Circle(Fx(x), top - h * 0.24f, w * 0.05f), Palette.FromHsv(hue, 0.6f, 0.98f), top - h * 0.29f, top - h * 0.19f, 1, false);
                    Fill(img, Rim(Circle(Fx(x), top - h * 0.24f, w * 0.025f), w * 0.008f), Color.white);
                }
                break;
            case 4:
            {
                var cactus = Color.FromHex("#43A047");
                // Every part is offset from the trunk's mirrored column by plain widths. The
                // cactus therefore changes sides on odd rounds, but its arm stays on the left.
                Fill(img, Union(Box(Fx(0.3f) - w * 0.022f, top - h * 0.24f, w * 0.044f, h * 0.24f, w * 0.022f, 0),
                    Box(Fx(0.3f) - w * 0.07f, top - h * 0.17f, w * 0.03f, h * 0.1f, w * 0.015f), Box(Fx(0.3f) - w * 0.07f, top - h * 0.09f, w * 0.07f, h * 0.028f, w * 0.014f)), cactus);
                img.FillEllipse(Fx(0.42f), top - h * 0.01f, w * 0.05f, h * 0.025f, Palette.Darker(theme.Top, 0.25f));
                break;
            }
            // Feature 5, the jungle, is the only one in the table without a case of its own and so
            // lands here.
            default:
                foreach (var (x, y, r) in new[] { (0.24f, 0.2f, 0.08f), (0.34f, 0.26f, 0.09f), (0.29f, 0.33f, 0.07f) })
                {
                    Fill(img, Segment(Fx(x), top, Fx(x), top - h * (y - 0.05f), w * 0.02f), Color.FromHex("#5D4037"));
                    Glossy(img, Circle(Fx(x), top - h * y, w * r), Color.FromHex("#2E7D32"), top - h * y - w * r, top - h * y + w * r, 1, false);
                }
                break;
        }
        // Gem crystals: more of them on later islands.
        var crystals = Math.Min(5, 2 + round + index % 2);
        // Index 0 has 2 crystals and index 7 has 2 + 1 + 1 = 4. The limit of 5 puts the last one
        // at 0.84 of the width, still on the ground, which ends at 0.91.
        for (var i = 0; i < crystals; i++)
        {
            var x = Fx(0.56f + i * 0.07f - (i % 2) * 0.02f);
            var tall = h * (0.22f - 0.03f * (i % 3));
            // Odd crystals stand a little higher and nearer their left neighbour, before
            // mirroring, and heights cycle through 0.22, 0.19 and 0.16. This breaks up an even
            // row.
            var baseY = top + h * (0.03f - 0.015f * (i % 2));
            Crystal(img, x, baseY, w * 0.035f, tall, crystal, i % 2 == 0 ? -0.15f : 0.2f);
        }
        Sparkle(img, Fx(0.78f), top - h * 0.3f, w * 0.03f);
        return img;
    }

    static void Crystal(PixelImage img, float x, float baseY, float halfWidth, float height, Color c, float lean)
    {
        // The lean turns the shape about its foot, so the base stays on the ground at any angle.
        var shape = Turn(Poly((x - halfWidth, baseY), (x - halfWidth, baseY - height * 0.75f), (x, baseY - height), (x + halfWidth, baseY - height * 0.75f), (x + halfWidth, baseY)), x, baseY, lean);
        Fill(img, Grow(shape, 1.5f), Palette.Darker(c, 0.45f));
        // The two facets meet at the vertical line through the foot. That line does not lean with
        // the crystal, so a tilted one shows facets of unequal width.
        Fill(img, shape, (px, py) => px < x ? Palette.Lighter(c, 0.3f) : c);
        Glow(img, x, baseY - height * 0.5f, halfWidth * 3, Palette.Lighter(c, 0.5f), 0.35f);
    }

    static void Palm(PixelImage img, float x, float baseY, float height, int mirror)
    {
        var trunk = Color.FromHex("#8D6E63");
        var topX = x + height * 0.18f * mirror;
        for (var i = 0; i < 6; i++)
        {
            float t0 = i / 6f, t1 = (i + 1) / 6f;
            // The sideways shift grows with the square of the height, so the trunk leaves the
            // ground upright and bends near the top: halfway up it has made a quarter of its lean.
            // Each piece is thinner than the last, and the two shades alternate as rings.
            Fill(img, Segment(x + (topX - x) * t0 * t0, baseY - height * t0, x + (topX - x) * t1 * t1, baseY - height * t1, height * (0.09f - i * 0.006f)), i % 2 == 0 ? trunk : Palette.Darker(trunk, 0.15f));
        }
        var leaf = Color.FromHex("#2E9E48");
        foreach (var a in new[] { -2.4f, -1.7f, -0.9f, -0.3f, 0.5f })
        {
            float ex = topX + MathF.Cos(a) * height * 0.45f, ey = baseY - height + MathF.Sin(a) * height * 0.22f + height * 0.12f;
            // A leaf is an ellipse centred between the crown and the leaf's tip, then turned to
            // the angle of the line joining them. Moving the tip is enough to move the whole leaf.
            Fill(img, Turn(Ellipse((topX + ex) / 2, (baseY - height + ey) / 2, height * 0.25f, height * 0.07f), (topX + ex) / 2, (baseY - height + ey) / 2, MathF.Atan2(ey - (baseY - height), ex - topX)), leaf);
        }
        img.FillCircle(topX, baseY - height + height * 0.03f, height * 0.05f, Color.FromHex("#6D4C41"));
    }

    static void Pine(PixelImage img, float x, float baseY, float height, bool snow)
    {
        Fill(img, Box(x - height * 0.04f, baseY - height * 0.2f, height * 0.08f, height * 0.2f, 0), Color.FromHex("#6D4C41"));
        // Tiers start 25% of the height apart but are 38% tall, so each overlaps the one below and
        // no trunk shows between them. Their half widths shrink from 0.30 to 0.23 and 0.16.
        for (var i = 0; i < 3; i++)
        {
            var y0 = baseY - height * (0.15f + i * 0.25f);
            var half = height * (0.3f - i * 0.07f);
            var tier = Poly((x - half, y0), (x + half, y0), (x, y0 - height * 0.38f));
            Fill(img, tier, Color.FromHex("#2E7D32"));
            if (snow) Fill(img, Both(tier, Box(x - half, y0 - height * 0.38f, half * 2, height * 0.14f, 0)), Color.white);
        }
    }

    // ----- leagues, medals, trophies -----

    public const int LeagueTiers = 7;

    /// <summary>
    /// Indexed by tier, so it needs exactly LeagueTiers entries; the range check in LeagueShield
    /// relies on that constant and not on this table's length.
    /// </summary>
    static readonly Color[] LeagueMetals =
    [
        Color.FromHex("#8A8A99"), Color.FromHex("#C4773B"), Color.FromHex("#B8C4D2"), Palette.Gold,
        Color.FromHex("#3FD0FF"), Color.FromHex("#E0364F"), Color.FromHex("#6A35C8"),
    ];

    /// <summary>The shield of a league: 0 none, 1 bronze, 2 silver, 3 gold, 4 diamond, 5 champion, 6 titan; others show as none.</summary>
    public static PixelImage LeagueShield(int tier, int size = 192)
    {
        // Unknown tiers become 0 before anything is looked up, so the table access below stays in
        // range.
        if (tier is < 0 or >= LeagueTiers) tier = 0;
        var img = new PixelImage(size, size);
        float s = size, c = s / 2, r = s * 0.36f;
        var metal = LeagueMetals[tier];
        var trim = tier >= 5 ? Palette.Gold : Palette.Lighter(metal, 0.35f);
        if (tier >= 3) Glow(img, c, c, s * 0.5f, Palette.Lighter(metal, 0.4f), 0.45f);
        if (tier >= 5)
            foreach (var side in new[] { -1f, 1f })
                for (var i = 0; i < 3; i++)
                {
                    // The wings of the top two tiers are drawn before the shield, which hides
                    // their inner ends. Each further feather is lower, shorter, more tilted and
                    // paler.
                    float wx = c + side * (r * 0.95f + i * r * 0.08f), wy = c - r * 0.2f + i * r * 0.28f;
                    Fill(img, Turn(Ellipse(wx, wy, r * (0.5f - i * 0.08f), r * 0.13f), wx, wy, side * (0.5f + i * 0.25f)), Palette.Lighter(Palette.Gold, 0.2f * i));
                }
        var shield = Poly((c, c - r), (c + r * 0.88f, c - r * 0.68f), (c + r * 0.78f, c + r * 0.32f), (c, c + r * 1.02f), (c - r * 0.78f, c + r * 0.32f), (c - r * 0.88f, c - r * 0.68f));
        Fill(img, Shift(Grow(shield, s * 0.05f), 0, s * 0.03f), new Color(0, 0, 0, 0.3f));
        Fill(img, Grow(shield, s * 0.05f), Down(Palette.Lighter(trim, 0.3f), Palette.Darker(trim, 0.25f), c - r, c + r));
        Fill(img, shield, Radial(Palette.Lighter(metal, 0.35f), Palette.Darker(metal, 0.25f), c - r * 0.3f, c - r * 0.5f, r * 2));
        // A faint dark layer over the right half suggests a ridge down the middle of the shield.
        Fill(img, Both(shield, Poly((c, c - r), (c + r, c - r), (c + r, c + r), (c, c + r * 1.02f))), new Color(0, 0, 0, 0.08f));
        var ink = tier == 0 ? Color.FromHex("#D8D8E2") : Color.white;
        switch (tier)
        {
            case 0: Fill(img, Rim(Circle(c, c - r * 0.05f, r * 0.32f), s * 0.03f), ink); break;
            case 1 or 2 or 3:
                for (var i = 0; i < tier; i++)
                {
                    // Centres a row of stars whatever their number: two stand at -0.25 r and 0.25
                    // r, three at -0.5 r, 0 and 0.5 r. Dividing by 2f matters, as integer division
                    // would push the pair off centre.
                    var x = c + (i - (tier - 1) / 2f) * r * 0.5f;
                    var y = c - r * 0.05f + (tier == 3 && i == 1 ? -r * 0.12f : 0);
                    DrawEmblem(img, 0, x, y, r * (tier == 1 ? 0.45f : 0.27f), ink);
                }
                break;
            case 4: GemAt(img, c, c - r * 0.02f, r * 0.42f, Color.FromHex("#E6FBFF")); break;
            default:
                // Only tiers 5 and 6 arrive here, and the extra gem is what tells the higher one
                // apart in the emblem.
                DrawEmblem(img, 2, c, c - r * 0.08f, r * 0.5f, Palette.Gold);
                if (tier == 6) GemAt(img, c, c + r * 0.42f, r * 0.16f, Palette.Gem);
                break;
        }
        // A ribbon across the bottom.
        var ribbon = tier >= 5 ? Palette.Darker(metal, 0.3f) : Palette.Violet;
        // The ribbon's two darker tails go first, so the band drawn over them hides their inner
        // ends and seems to lie in front.
        Fill(img, Poly((c - r * 1.15f, c + r * 0.55f), (c - r * 0.85f, c + r * 0.5f), (c - r * 0.85f, c + r * 0.82f), (c - r * 1.15f, c + r * 0.86f), (c - r * 1.02f, c + r * 0.7f)), Palette.Darker(ribbon, 0.3f));
        Fill(img, Poly((c + r * 1.15f, c + r * 0.55f), (c + r * 0.85f, c + r * 0.5f), (c + r * 0.85f, c + r * 0.82f), (c + r * 1.15f, c + r * 0.86f), (c + r * 1.02f, c + r * 0.7f)), Palette.Darker(ribbon, 0.3f));
        Fill(img, Box(c - r * 0.92f, c + r * 0.45f, r * 1.84f, r * 0.32f, r * 0.06f), Down(Palette.Lighter(ribbon, 0.2f), ribbon, c + r * 0.45f, c + r * 0.77f));
        Fill(img, Both(Grow(shield, s * 0.05f), Ellipse(c - r * 0.2f, c - r * 0.85f, r * 0.8f, r * 0.28f)), new Color(1, 1, 1, 0.2f));
        return img;
    }

    /// <summary>
    /// Shared by Medal and Trophy, so a rank has one metal in both. Zero and negative ranks fall to
    /// the violet arm along with 4 and above.
    /// </summary>
    static Color RankMetal(int rank) => rank switch
    {
        1 => Palette.Gold,
        2 => Color.FromHex("#C3CCD8"),
        3 => Color.FromHex("#D08A4E"),
        _ => Color.FromHex("#8E6CFF"),
    };

    /// <summary>A medal on a ribbon: gold, silver and bronze for the first three ranks, violet after; the rank is written on it.</summary>
    public static PixelImage Medal(int rank, int size = 160)
    {
        var img = new PixelImage(size, size);
        float s = size, c = s / 2, cy = s * 0.6f, r = s * 0.3f;
        var metal = RankMetal(rank);
        // The two strips cross on their way down and the red one lies on top. They end inside the
        // medal's circle, which covers their cut ends.
        Fill(img, Poly((c - s * 0.3f, 0), (c - s * 0.1f, 0), (c + s * 0.06f, cy - r * 0.6f), (c - s * 0.12f, cy - r * 0.6f)), Color.FromHex("#1E88E5"));
        Fill(img, Poly((c + s * 0.3f, 0), (c + s * 0.1f, 0), (c - s * 0.06f, cy - r * 0.6f), (c + s * 0.12f, cy - r * 0.6f)), Color.FromHex("#E53935"));
        Glossy(img, Circle(c, cy, r), metal, cy - r, cy + r, s * 0.03f);
        Fill(img, Rim(Circle(c, cy, r * 0.78f), s * 0.02f), Palette.Darker(metal, 0.2f));
        // Only the text is limited: rank 1200 reads 999 and rank -5 reads 0, while the metal comes
        // from the real rank. Three digits are the most the disc has to hold, and they get the
        // smaller lettering below.
        var text = Math.Clamp(rank, 0, 999).ToString(CultureInfo.InvariantCulture);
        // The dark copy, 2% of the size lower, must come before the white one, since it acts as
        // the number's shadow.
        img.DrawText(text, c, cy + s * 0.01f, r * (text.Length > 2 ? 0.5f : 0.75f), Palette.Darker(metal, 0.5f));
        img.DrawText(text, c, cy - s * 0.01f, r * (text.Length > 2 ? 0.5f : 0.75f), Color.white);
        return img;
    }

    /// <summary>A trophy cup in the metal of a rank (gold, silver, bronze, then violet), with a star.</summary>
    public static PixelImage Trophy(int rank, int size = 192)
    {
        var img = new PixelImage(size, size);
        float s = size, c = s / 2;
        var metal = RankMetal(rank);
        // Only the first rank gets the glow, drawn before the cup so that it stays behind it.
        if (rank == 1) Glow(img, c, s * 0.45f, s * 0.48f, Palette.Lighter(Palette.Gold, 0.4f), 0.5f);
        SoftShadow(img, c, s * 0.9f, s * 0.26f, s * 0.04f);
        Glossy(img, GlyphShape("trophy", c, s * 0.5f, s * 0.42f, s * 0.065f), metal, s * 0.12f, s * 0.88f, s * 0.014f);
        // The brown block is painted over the lower part of the cup shape and so replaces its foot
        // with a plinth.
        Fill(img, Box(c - s * 0.2f, s * 0.76f, s * 0.4f, s * 0.1f, s * 0.02f), Color.FromHex("#5B3A1E"));
        DrawEmblem(img, 0, c, s * 0.34f, s * 0.1f, Color.white);
        return img;
    }

    // ----- mode emblems -----

    public static readonly string[] ModeNames = ["classic", "quick", "master", "arrow", "team", "private", "tournament", "offline"];

    /// <summary>The medallion of a lobby mode ("classic", "quick", "master", "arrow", "team", "private", "tournament", "offline"); other names get a stable one of their own.</summary>
    public static PixelImage ModeEmblem(string mode, int size = 192)
    {
        var key = (mode ?? "").ToLowerInvariant();
        // The first mode name found inside the key wins, so "quick_team" gives the quick
        // medallion. With no match, as for null or empty text, the index is -1 and both switches
        // use their last arm.
        var index = Array.FindIndex(ModeNames, key.Contains);
        var img = new PixelImage(size, size);
        float s = size, c = s / 2, r = s * 0.4f;
        // The numbers are positions in ModeNames. This switch picks the colour and the one below
        // the symbol, so a new or moved mode must be changed in all three places.
        var colour = index switch
        {
            0 => Palette.Red,
            1 => Color.FromHex("#FB8C00"),
            2 => Color.FromHex("#8E44EC"),
            3 => Palette.Blue,
            4 => Palette.Green,
            5 => Color.FromHex("#00A3A3"),
            6 => Color.FromHex("#E0A100"),
            7 => Color.FromHex("#55607A"),
            _ => Palette.FromName(key, 0.6f, 0.85f),
        };
        SoftShadow(img, c, s * 0.9f, r * 0.8f, s * 0.04f);
        Fill(img, Circle(c, c + s * 0.02f, r + s * 0.05f), Palette.Darker(Palette.Amber, 0.3f));
        Fill(img, Circle(c, c, r + s * 0.05f), Down(Palette.Lighter(Palette.Gold, 0.35f), Palette.Amber, c - r, c + r));
        Fill(img, Circle(c, c, r), Radial(Palette.Lighter(colour, 0.35f), Palette.Darker(colour, 0.2f), c - r * 0.3f, c - r * 0.4f, r * 1.9f));
        var symbol = r * 0.58f;
        switch (index)
        {
            case 0:
                foreach (var (dx, dy, seat) in new[] { (-1, 0, 0), (0, -1, 1), (1, 0, 2), (0, 1, 3) })
                {
                    float x = c + dx * r * 0.4f, y = c + dy * r * 0.4f;
                    // The shadow's offset is a fixed 2 pixels and not a share of the size, so it
                    // looks stronger on small images.
                    img.FillCircle(x, y + 2, r * 0.22f, new Color(0, 0, 0, 0.25f));
                    img.FillCircle(x, y, r * 0.22f, Color.white);
                    img.FillCircle(x, y, r * 0.16f, Palette.Seats[seat]);
                }
                break;
            case 1: DrawEmblem(img, 3, c, c, symbol, Color.white); break;
            case 2: DrawEmblem(img, 2, c, c + r * 0.05f, symbol, Palette.Gold); break;
            case 3: DrawEmblem(img, 13, c, c, symbol, Color.white); break;
            case 4: GlyphOn(img, "friends", c, c, symbol); break;
            case 5: GlyphOn(img, "lock", c, c, symbol); break;
            case 6: GlyphOn(img, "trophy", c, c, symbol); break;
            case 7:
            {
                var head = Box(c - symbol * 0.8f, c - symbol * 0.45f, symbol * 1.6f, symbol * 1.15f, symbol * 0.3f);
                Fill(img, Union(head, Segment(c, c - symbol * 0.45f, c, c - symbol * 0.85f, symbol * 0.12f), Circle(c, c - symbol * 0.9f, symbol * 0.14f)), Color.white);
                // Eyes and mouth are painted in the medallion's own colour, which makes them look
                // like holes cut through the white head.
                foreach (var x in new[] { -0.35f, 0.35f }) img.FillCircle(c + symbol * x, c + symbol * 0.05f, symbol * 0.16f, colour);
                Fill(img, Box(c - symbol * 0.35f, c + symbol * 0.38f, symbol * 0.7f, symbol * 0.12f, symbol * 0.06f), colour);
                break;
            }
            // The hash of the whole key picks the emblem, and FromName derives the colour from the
            // same key, so an unknown mode keeps one look. The remainder comes before the cast and
            // keeps the number in range.
            default: DrawEmblem(img, (int)(Seed(key, 0x60DE) % EmblemCount), c, c, symbol, Color.white); break;
        }
        // The gloss is last, so it covers the symbol too, and clipping it to the inner circle
        // keeps the gold ring free.
        Fill(img, Both(Circle(c, c, r), Ellipse(c - r * 0.15f, c - r * 0.62f, r * 0.75f, r * 0.32f)), new Color(1, 1, 1, 0.18f));
        return img;
    }

    static void GlyphOn(PixelImage img, string glyph, float cx, float cy, float r)
    {
        var shape = GlyphShape(glyph, cx, cy, r, r * 0.3f);
        // A faint copy moved down by 8% of r goes under the white glyph, which keeps it legible on
        // light medallions.
        Fill(img, Shift(shape, 0, r * 0.08f), new Color(0, 0, 0, 0.25f));
        Fill(img, shape, Color.white);
    }
}
