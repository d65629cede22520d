/*
 * Turns an emblem index or a glyph name into a distance shape and fills that shape into a pixel
 * image. The two routes are separate: DrawEmblem gets its shape from EmblemShape and paints shadow
 * and gradient onto an image the caller supplies, while Glyph makes its own square image and fills
 * the shape from GlyphShape in white. Both selectors end in a catch-all, so an out-of-range index
 * or an unknown name still yields a shape. Sizes are fractions of r around the centre, with y
 * growing downwards, so a negative y offset means higher up. The shape builders only compose
 * functions; pixels change in the Fill calls.
 */
namespace Ludo.Platform.Media;

// The symbols drawn on dice skins, club badges, chests and mode medals, and the flat glyphs of
// buttons. Each is a shape around (cx, cy) that fits a circle of radius r, so any painter can fill
// it with a colour, a shade or a shadow.
public static partial class Painters
{
    /// <summary>How many emblems there are; <see cref="EmblemShape"/> wraps any index into this range.</summary>
    public const int EmblemCount = 16;

    /// <summary>Emblem names by index, for documentation and the gallery.</summary>
    public static readonly string[] EmblemNames =
        ["star", "heart", "crown", "bolt", "gem", "moon", "sun", "flame", "clover", "cross", "spade", "pin", "die", "chevrons", "target", "peaks"];

    /// <summary>
    /// The case numbers follow the order of EmblemNames, but the switch does not read that array,
    /// so the two must be kept in step by hand. A new emblem needs a name, a higher EmblemCount and
    /// its own case; with the count alone raised, the new index would land in the default arm and
    /// draw the peaks again.
    /// </summary>
    static Sdf EmblemShape(int index, float cx, float cy, float r)
    {
        // C# keeps the sign of the dividend in a remainder, so one % is not enough for negative
        // indexes: -1 % 16 is -1, adding 16 gives 15, and the second % leaves 15. For 17 the steps
        // give 1, 17 and 1. The addition cannot overflow because the first remainder lies between
        // -15 and 15.
        switch (((index % EmblemCount) + EmblemCount) % EmblemCount)
        {
            // Uses the same proportions as the "star" glyph in GlyphShape, so a change to one must
            // be made in both if they are to keep matching.
            case 0: return Star(cx, cy + r * 0.06f, r * 0.95f, 0.46f);
            case 1: return Heart(cx, cy, r * 0.86f);
            case 2: return CrownShape(cx, cy, r);
            case 3: return Bolt(cx, cy, r);
            case 4: return GemShape(cx, cy, r);
            // The cutting disc's centre is about 0.44r away, more than the 0.12r difference of the
            // radii, so it breaks through the upper right edge and leaves an open crescent, about
            // 0.56r thick at the lower left. With an offset under 0.12r it would leave a closed
            // ring.
            case 5: return Cut(Circle(cx, cy, r * 0.82f), Circle(cx + r * 0.38f, cy - r * 0.22f, r * 0.7f));
            case 6:
            {
                var rays = Enumerable.Range(0, 8).Select(i =>
                {
                    var a = i * MathF.Tau / 8;
                    // (s, c) is the unit direction of the ray, measured clockwise from straight
                    // up, and (ps, pc) is the same a quarter turn further on, used to give the ray
                    // its width. For i = 0 they point up and right; for i = 2, right and down.
                    float s = MathF.Sin(a), c = -MathF.Cos(a), ps = MathF.Sin(a + MathF.PI / 2), pc = -MathF.Cos(a + MathF.PI / 2);
                    // The tip lies 0.98r out and the base 0.5r out, 0.17r to either side of the
                    // axis. That base distance equals the radius of the centre disc, so the two
                    // must change together or the rays come loose.
                    return Poly((cx + s * r * 0.98f, cy + c * r * 0.98f), (cx + s * r * 0.5f + ps * r * 0.17f, cy + c * r * 0.5f + pc * r * 0.17f),
                        (cx + s * r * 0.5f - ps * r * 0.17f, cy + c * r * 0.5f - pc * r * 0.17f));
                });
                // The spread runs the lazy query here, once, so the eight ray shapes are built a
                // single time and not again for each pixel.
                return Union([Circle(cx, cy, r * 0.5f), .. rays]);
            }
            case 7:
                // Both tongues start from y = cy + 0.2r, where the disc is about 0.55r wide on
                // each side. Their outer corners at 0.54r are therefore just inside it, and the
                // outline runs on without a step.
                return Union(Circle(cx, cy + r * 0.3f, r * 0.56f),
                    Poly((cx - r * 0.54f, cy + r * 0.2f), (cx + r * 0.54f, cy + r * 0.2f), (cx + r * 0.1f, cy - r * 0.98f)),
                    Poly((cx - r * 0.54f, cy + r * 0.2f), (cx - r * 0.1f, cy - r * 0.5f), (cx + r * 0.2f, cy - r * 0.3f)));
            case 8:
                // Neighbouring centres are about 0.57r apart, less than the 0.76r of two radii, so
                // the leaves overlap into one figure.
                return Union(Circle(cx, cy - r * 0.4f, r * 0.38f), Circle(cx, cy + r * 0.4f, r * 0.38f),
                    Circle(cx - r * 0.4f, cy, r * 0.38f), Circle(cx + r * 0.4f, cy, r * 0.38f));
            case 9:
                // Box takes the left and top edge, then width and height, then the corner radius.
                // A bar stays centred only while its size is twice its offset, as with 0.24r and
                // 0.48r.
                return Union(Box(cx - r * 0.24f, cy - r * 0.85f, r * 0.48f, r * 1.7f, r * 0.12f), Box(cx - r * 0.85f, cy - r * 0.24f, r * 1.7f, r * 0.48f, r * 0.12f));
            case 10:
            {
                var heart = Heart(cx, cy, r * 0.7f);
                // Mirrors the heart top to bottom by sampling it at a reflected y. The mirror line
                // is y = cy - 0.1r, so what was at cy appears at cy - 0.2r, which raises the body
                // and leaves room for the stem. A reflection keeps distances, so the result is
                // still a valid distance shape.
                var flipped = (Sdf)((x, y) => heart(x, 2 * cy - y - r * 0.2f));
                return Union(flipped, Poly((cx, cy + r * 0.1f), (cx + r * 0.32f, cy + r * 0.92f), (cx - r * 0.32f, cy + r * 0.92f)));
            }
            case 11: return Union(Rim(Circle(cx, cy, r * 0.7f), r * 0.26f), Circle(cx, cy, r * 0.26f));
            case 12:
            {
                var die = Box(cx - r * 0.8f, cy - r * 0.8f, r * 1.6f, r * 1.6f, r * 0.3f);
                var pips = Union(Circle(cx, cy, r * 0.16f), Circle(cx - r * 0.4f, cy - r * 0.4f, r * 0.16f), Circle(cx + r * 0.4f, cy + r * 0.4f, r * 0.16f),
                    Circle(cx + r * 0.4f, cy - r * 0.4f, r * 0.16f), Circle(cx - r * 0.4f, cy + r * 0.4f, r * 0.16f));
                // The pips are holes and not painted dots, so whatever is already on the image
                // shows through them, including the emblem's own shadow.
                return Cut(die, pips);
            }
            case 13:
                return Union(Chevron(cx - r * 0.3f, cy, r * 0.62f, r * 0.26f), Chevron(cx + r * 0.3f, cy, r * 0.62f, r * 0.26f));
            case 14: return Union(Rim(Circle(cx, cy, r * 0.78f), r * 0.18f), Rim(Circle(cx, cy, r * 0.42f), r * 0.16f), Circle(cx, cy, r * 0.14f));
            default:
                // After the wrap only index 15 gets here. The two triangles share a base line and
                // overlap from cx - 0.05r to cx + 0.55r, which merges them into one ridge.
                return Union(Poly((cx - r * 0.95f, cy + r * 0.7f), (cx - r * 0.2f, cy - r * 0.75f), (cx + r * 0.55f, cy + r * 0.7f)),
                    Poly((cx - r * 0.05f, cy + r * 0.7f), (cx + r * 0.45f, cy - r * 0.3f), (cx + r * 0.95f, cy + r * 0.7f)));
        }
    }

    /// <summary>
    /// The spikes' bases at cy + 0.3r lie inside the band, which starts at cy + 0.2r, so no seam
    /// shows between them. Each ball is centred slightly above its spike's tip, by less than its
    /// 0.13r radius, so it covers the point; move a tip and its ball together.
    /// </summary>
    static Sdf CrownShape(float cx, float cy, float r) =>
        Union(Box(cx - r * 0.8f, cy + r * 0.2f, r * 1.6f, r * 0.46f, r * 0.08f),
            Poly((cx - r * 0.8f, cy + r * 0.3f), (cx - r * 0.86f, cy - r * 0.55f), (cx - r * 0.25f, cy + r * 0.3f)),
            Poly((cx - r * 0.42f, cy + r * 0.3f), (cx, cy - r * 0.72f), (cx + r * 0.42f, cy + r * 0.3f)),
            Poly((cx + r * 0.25f, cy + r * 0.3f), (cx + r * 0.86f, cy - r * 0.55f), (cx + r * 0.8f, cy + r * 0.3f)),
            Circle(cx - r * 0.86f, cy - r * 0.6f, r * 0.13f), Circle(cx, cy - r * 0.78f, r * 0.13f), Circle(cx + r * 0.86f, cy - r * 0.6f, r * 0.13f));

    /// <summary>
    /// The second triangle is the first turned half a circle about the centre, with every offset
    /// negated. They overlap between cy - 0.16r and cy + 0.16r, which forms the kink, so an edit to
    /// one corner needs the negated edit in the other triangle.
    /// </summary>
    static Sdf Bolt(float cx, float cy, float r) =>
        Union(Poly((cx + r * 0.4f, cy - r), (cx - r * 0.55f, cy + r * 0.16f), (cx + r * 0.12f, cy + r * 0.16f)),
            Poly((cx - r * 0.4f, cy + r), (cx + r * 0.55f, cy - r * 0.16f), (cx - r * 0.12f, cy - r * 0.16f)));

    static Sdf GemShape(float cx, float cy, float r) =>
        Poly((cx - r * 0.92f, cy - r * 0.22f), (cx - r * 0.5f, cy - r * 0.72f), (cx + r * 0.5f, cy - r * 0.72f), (cx + r * 0.92f, cy - r * 0.22f), (cx, cy + r * 0.9f));

    /// <summary>
    /// Both strokes end at the same tip, right of the centre, which keeps the point closed. Only
    /// the arms scale with r; thickness is taken as given, so callers must scale it themselves.
    /// </summary>
    static Sdf Chevron(float cx, float cy, float r, float thickness) =>
        Union(Segment(cx - r * 0.45f, cy - r * 0.8f, cx + r * 0.4f, cy, thickness), Segment(cx + r * 0.4f, cy, cx - r * 0.45f, cy + r * 0.8f, thickness));

    /// <summary>Fills an emblem with a soft drop shadow under it.</summary>
    static void DrawEmblem(PixelImage img, int index, float cx, float cy, float r, Color c, bool shadow = true)
    {
        var shape = EmblemShape(index, cx, cy, r);
        // The shadow has to be filled first, or it would darken the emblem. Growing by 0.04r and
        // moving down by 0.1r lets it show mainly below the shape, and both follow r, so it looks
        // alike at all sizes.
        if (shadow) Fill(img, Shift(Grow(shape, r * 0.04f), 0, r * 0.1f), new Color(0, 0, 0, 0.28f));
        // The gradient spans cy - r to cy + r and not the shape's own height, so a lower emblem
        // does not begin at the lightest tone: the gem's top, at cy - 0.72r, is already 14% of the
        // way down the span.
        Fill(img, shape, Down(Palette.Lighter(c, 0.25f), c, cy - r, cy + r));
    }

    // ----- glyphs: flat symbols for buttons, white on clear so a tint colours them -----

    /// <summary>Names of the button glyphs; any other name gets the question mark.</summary>
    public static readonly string[] GlyphNames =
        ["back", "close", "plus", "minus", "info", "check", "lock", "clock", "settings", "share", "chat", "friends", "store", "home", "clubs", "events", "trophy", "gift", "star", "play", "question", "next", "edit", "search", "rotate"];

    /// <summary>A flat white glyph on a clear square, for buttons and chips.</summary>
    public static PixelImage Glyph(string name, int size = 96)
    {
        var img = new PixelImage(size, size);
        // At the default size of 96 this gives c = 48, r = 38.4 and t = 11.52, leaving 9.6 pixels
        // between the radius and each side.
        float s = size, c = s / 2, r = s * 0.4f, t = s * 0.12f;
        Fill(img, GlyphShape(name, c, c, r, t), Color.white);
        return img;
    }

    /// <summary>
    /// Null becomes an empty string and case is folded independently of culture, but spaces are not
    /// trimmed. "question" has no arm of its own and relies on the last one, as does any misspelt
    /// name, which raises no error. The switch does not consult GlyphNames, so a new glyph needs
    /// both an entry there and an arm here. The nesting of Cut and Union matters: "gift" cuts its
    /// ribbon through lid, box and bows together, and "settings" makes its hole after the teeth are
    /// joined on.
    /// </summary>
    static Sdf GlyphShape(string name, float cx, float cy, float r, float t) => (name ?? "").ToLowerInvariant() switch
    {
        "back" => Union(Segment(cx - r * 0.7f, cy, cx + r * 0.75f, cy, t), Segment(cx - r * 0.7f, cy, cx - r * 0.1f, cy - r * 0.62f, t), Segment(cx - r * 0.7f, cy, cx - r * 0.1f, cy + r * 0.62f, t)),
        "next" => Union(Segment(cx - r * 0.35f, cy - r * 0.7f, cx + r * 0.35f, cy, t), Segment(cx + r * 0.35f, cy, cx - r * 0.35f, cy + r * 0.7f, t)),
        "close" => Union(Segment(cx - r * 0.6f, cy - r * 0.6f, cx + r * 0.6f, cy + r * 0.6f, t), Segment(cx + r * 0.6f, cy - r * 0.6f, cx - r * 0.6f, cy + r * 0.6f, t)),
        "plus" => Union(Segment(cx - r * 0.7f, cy, cx + r * 0.7f, cy, t * 1.2f), Segment(cx, cy - r * 0.7f, cx, cy + r * 0.7f, t * 1.2f)),
        "minus" => Segment(cx - r * 0.7f, cy, cx + r * 0.7f, cy, t * 1.2f),
        "info" => Union(Circle(cx, cy - r * 0.62f, t * 0.8f), Segment(cx, cy - r * 0.15f, cx, cy + r * 0.75f, t * 1.1f)),
        "check" => Union(Segment(cx - r * 0.7f, cy + r * 0.05f, cx - r * 0.2f, cy + r * 0.55f, t), Segment(cx - r * 0.2f, cy + r * 0.55f, cx + r * 0.75f, cy - r * 0.5f, t)),
        "lock" => Union(Cut(Rim(Circle(cx, cy - r * 0.25f, r * 0.42f), t * 0.8f), Box(cx - r, cy - r * 0.2f, r * 2, r * 2, 0)),
            Segment(cx - r * 0.42f, cy - r * 0.25f, cx - r * 0.42f, cy, t * 0.8f), Segment(cx + r * 0.42f, cy - r * 0.25f, cx + r * 0.42f, cy, t * 0.8f),
            Cut(Box(cx - r * 0.72f, cy - r * 0.05f, r * 1.44f, r * 1.0f, r * 0.16f), Circle(cx, cy + r * 0.4f, r * 0.13f))),
        "clock" => Union(Rim(Circle(cx, cy, r * 0.82f), t * 0.8f), Segment(cx, cy, cx, cy - r * 0.5f, t * 0.8f), Segment(cx, cy, cx + r * 0.38f, cy + r * 0.18f, t * 0.8f)),
        "settings" => Cut(Union([Circle(cx, cy, r * 0.66f), .. Enumerable.Range(0, 8).Select(i => Turn(Box(cx - r * 0.17f, cy - r * 0.95f, r * 0.34f, r * 0.5f, r * 0.06f), cx, cy, i * MathF.Tau / 8))]),
            Circle(cx, cy, r * 0.28f)),
        "share" => Union(Circle(cx + r * 0.55f, cy - r * 0.55f, r * 0.24f), Circle(cx - r * 0.55f, cy, r * 0.24f), Circle(cx + r * 0.55f, cy + r * 0.55f, r * 0.24f),
            Segment(cx - r * 0.55f, cy, cx + r * 0.55f, cy - r * 0.55f, t * 0.6f), Segment(cx - r * 0.55f, cy, cx + r * 0.55f, cy + r * 0.55f, t * 0.6f)),
        "chat" => Union(Box(cx - r * 0.85f, cy - r * 0.7f, r * 1.7f, r * 1.2f, r * 0.3f), Poly((cx - r * 0.45f, cy + r * 0.4f), (cx - r * 0.05f, cy + r * 0.4f), (cx - r * 0.5f, cy + r * 0.85f))),
        "friends" => Union(Circle(cx - r * 0.32f, cy - r * 0.38f, r * 0.3f), Both(Circle(cx - r * 0.32f, cy + r * 0.55f, r * 0.58f), Box(cx - r, cy - r, r * 2, r * 1.5f, 0)),
            Circle(cx + r * 0.45f, cy - r * 0.2f, r * 0.25f), Both(Circle(cx + r * 0.5f, cy + r * 0.6f, r * 0.46f), Box(cx - r, cy - r, r * 2, r * 1.5f, 0))),
        "store" => Union(Poly((cx - r * 0.85f, cy - r * 0.45f), (cx + r * 0.85f, cy - r * 0.45f), (cx + r * 0.6f, cy + r * 0.3f), (cx - r * 0.6f, cy + r * 0.3f)),
            Segment(cx - r * 0.95f, cy - r * 0.75f, cx - r * 0.72f, cy - r * 0.3f, t * 0.7f),
            Circle(cx - r * 0.4f, cy + r * 0.68f, r * 0.17f), Circle(cx + r * 0.4f, cy + r * 0.68f, r * 0.17f)),
        "home" => Union(Poly((cx, cy - r * 0.9f), (cx + r * 0.9f, cy - r * 0.05f), (cx - r * 0.9f, cy - r * 0.05f)),
            Cut(Box(cx - r * 0.62f, cy - r * 0.2f, r * 1.24f, r * 1.05f, r * 0.08f), Box(cx - r * 0.18f, cy + r * 0.3f, r * 0.36f, r * 0.6f, r * 0.06f))),
        "clubs" => Poly((cx, cy - r * 0.9f), (cx + r * 0.78f, cy - r * 0.55f), (cx + r * 0.68f, cy + r * 0.3f), (cx, cy + r * 0.92f), (cx - r * 0.68f, cy + r * 0.3f), (cx - r * 0.78f, cy - r * 0.55f)),
        "events" => Union(Segment(cx - r * 0.6f, cy - r * 0.85f, cx - r * 0.6f, cy + r * 0.9f, t * 0.8f),
            Poly((cx - r * 0.6f, cy - r * 0.85f), (cx + r * 0.8f, cy - r * 0.55f), (cx - r * 0.6f, cy + r * 0.05f))),
        "trophy" => Union(Poly((cx - r * 0.62f, cy - r * 0.8f), (cx + r * 0.62f, cy - r * 0.8f), (cx + r * 0.4f, cy + r * 0.05f), (cx - r * 0.4f, cy + r * 0.05f)),
            Rim(Circle(cx - r * 0.62f, cy - r * 0.4f, r * 0.26f), t * 0.5f), Rim(Circle(cx + r * 0.62f, cy - r * 0.4f, r * 0.26f), t * 0.5f),
            Box(cx - r * 0.1f, cy, r * 0.2f, r * 0.5f, 0), Box(cx - r * 0.5f, cy + r * 0.5f, r * 1.0f, r * 0.3f, r * 0.08f)),
        "gift" => Cut(Union(Box(cx - r * 0.8f, cy - r * 0.35f, r * 1.6f, r * 0.4f, r * 0.08f), Box(cx - r * 0.68f, cy + r * 0.1f, r * 1.36f, r * 0.78f, r * 0.08f),
                Rim(Circle(cx - r * 0.28f, cy - r * 0.58f, r * 0.22f), t * 0.5f), Rim(Circle(cx + r * 0.28f, cy - r * 0.58f, r * 0.22f), t * 0.5f)),
            Box(cx - r * 0.08f, cy - r * 0.4f, r * 0.16f, r * 1.4f, 0)),
        "star" => Star(cx, cy + r * 0.06f, r * 0.95f, 0.46f),
        "play" => Poly((cx - r * 0.5f, cy - r * 0.75f), (cx + r * 0.8f, cy), (cx - r * 0.5f, cy + r * 0.75f)),
        "edit" => Union(Turn(Box(cx - r * 0.16f, cy - r * 0.9f, r * 0.32f, r * 1.4f, r * 0.06f), cx, cy, MathF.PI / 4),
            Poly((cx - r * 0.72f, cy + r * 0.45f), (cx - r * 0.45f, cy + r * 0.72f), (cx - r * 0.85f, cy + r * 0.85f))),
        // A circular arrow turning clockwise: an open ring with its head at the top.
        "rotate" => Union(Cut(Rim(Circle(cx, cy, r * 0.66f), t), Poly((cx, cy), (cx - r * 0.12f, cy - r * 1.6f), (cx + r * 1.5f, cy - r * 0.9f))),
            Poly((cx + r * 0.42f, cy - r * 0.68f), (cx - r * 0.08f, cy - r * 1.08f), (cx - r * 0.08f, cy - r * 0.26f))),
        "search" => Union(Rim(Circle(cx - r * 0.15f, cy - r * 0.15f, r * 0.5f), t * 0.8f), Segment(cx + r * 0.25f, cy + r * 0.25f, cx + r * 0.8f, cy + r * 0.8f, t)),
        _ => Union(Cut(Cut(Rim(Circle(cx, cy - r * 0.32f, r * 0.45f), t * 0.85f), Box(cx - r, cy - r * 0.32f, r * 0.95f, r, 0)), Box(cx - r * 0.05f, cy - r * 0.32f, r, r, 0)),
            Segment(cx + r * 0.45f, cy - r * 0.32f, cx, cy + r * 0.12f, t * 0.85f), Segment(cx, cy + r * 0.12f, cx, cy + r * 0.3f, t * 0.85f), Circle(cx, cy + r * 0.72f, t * 0.6f)),
    };
}
