/*
 * Draws pictures in code and returns them as pixel images. Paint reduces a picture path to a
 * lower-case key, PaintKey walks an ordered chain of tests over it, and the first match picks the
 * drawing method. A drawing method starts a new image and lays shapes over one another from back
 * to front, so the order of its calls is part of the picture. Coordinates are pixels with y
 * pointing down, mostly written as fractions of the size so that a drawing scales. Names without a
 * usable number can take one from Hash, which keeps their look stable between runs.
 */
using System.Globalization;

namespace Ludo.Platform.Media;

/// <summary>
/// Draws the pictures no file supplies, chosen by the words of the name's last segment: board parts,
/// tokens, dice faces, flags, emoji, avatars, badges, coins, gems, chests, buttons, panels and icons.
/// Every name gets a picture: unknown ones a tidy placeholder card.
/// </summary>
public static partial class Painters
{
    /// <summary>
    /// Serves as a default argument as well, and C# copies both constants and default arguments
    /// into the calling code, so other assemblies must be rebuilt before they see a new value.
    /// </summary>
    public const int DefaultSize = 128;

    static readonly Color Shadow = new(0, 0, 0, 0.28f);
    static readonly Color Pip = Color.FromHex("#2B2B3A");

    /// <summary>Paints the picture for <paramref name="name"/> ("Sprites/Flags/flag_pk", "token_red", "dice_5", ...).</summary>
    public static PixelImage Paint(string name)
    {
        // A null name is read as an empty one. "Sprites/Flags/Flag_PK.png" becomes the key
        // "flag_pk"; the whole path travels along in lower case because a later test looks at the
        // folder.
        var full = name ?? "";
        var slash = full.LastIndexOf('/');
        var key = (slash >= 0 ? full[(slash + 1)..] : full).ToLowerInvariant();
        var dot = key.LastIndexOf('.');
        // A dot at index 0 is kept, since cutting there would leave an empty key. Only the part
        // after the last dot goes: "a.b.png" turns into "a.b".
        if (dot > 0) key = key[..dot];
        var image = PaintKey(key, full.ToLowerInvariant());
        // Wraps the finished pixels in an image whose Source carries the name in its given casing,
        // not the lowered key.
        return new PixelImage(image.Width, image.Height, image.Pixels) { Source = "painted:" + full };
    }

    /// <summary>
    /// Order decides the result, because many tests are loose substring matches. Once PaintKit has
    /// declined a name, "btn_close" becomes a button and not a cross, as "btn" is asked first, and
    /// "thumbnail_gem_3" has to be caught before the plain "gem" test. Moving a line changes the
    /// picture of names that hold two of the words.
    /// </summary>
    static PixelImage PaintKey(string key, string full)
    {
        if (PaintKit(key, full) is { } kit) return kit;
        if (PictureNames.Flag(key, out var code)) return Flag(code);
        // When only the folder matched, emoji is empty and the key's hash picks the face, so
        // "sprites/emoji/smile" keeps one expression. The folder test needs a slash on both sides
        // of the word.
        if (PictureNames.Emoji(key, out var emoji) || full.Contains("/emoji/")) return Emoji(emoji.Length > 0 ? Int(emoji) : Hash(key));
        // Dice shapes run from narrow to wide: "dice12_5" gives skin 12 with five pips,
        // "dice12_face" shows five pips in that skin's tint, and "dice_5" or "dice5" reaches the
        // plain white die. The tint hashes "dice" plus the skin number, so each skin keeps its
        // colour.
        if (PictureNames.NumberedSkinDice(key, out var skin, out var face)) return Dice(Int(face), Palette.FromName("dice" + skin, 0.35f, 0.98f));
        if (PictureNames.NumberedSkinFace(key, out skin)) return Dice(5, Palette.FromName("dice" + skin, 0.35f, 0.98f));
        if (PictureNames.PlainDice(key, out face)) return Dice(Int(face), Color.white);
        // Also takes names that merely contain "badge"; the number is empty then and the hash
        // stands in as the level.
        if (PictureNames.Badge(key, out var badge) || key.Contains("badge")) return Badge(badge.Length > 0 ? Int(badge) : Hash(key));
        // Skips seven characters, the length of "avatar_": "avatar_ann" passes "ann", while a bare
        // "avatar" or "avatar_" passes "?".
        if (key.StartsWith("avatar", StringComparison.Ordinal)) return Avatar(key.Length > 7 ? key[7..] : "?");
        if (key.Contains("board")) return Board(720);
        // A colour word in the name wins over the hash. Hash is never negative, so the remainder
        // is a valid index from 0 to 3.
        if (key.Contains("token") || key.Contains("pawn") || key.Contains("pin")) return Token(Palette.Seat(key) ?? Palette.Seats[Hash(key) % 4]);
        // The first run of digits is the amount: "thumbnail_gem_3" asks for 3, and a name without
        // digits asks for 1.
        if (key.Contains("thumbnail_gem")) return Pile(true, PictureNames.FirstDigits(key) is { } g ? Int(g) : 1);
        if (key.Contains("thumbnail_gold")) return Pile(false, PictureNames.FirstDigits(key) is { } c ? Int(c) : 1);
        if (key.Contains("gem") || key.Contains("diamond")) return Gem(DefaultSize);
        if (key.Contains("gold") || key.Contains("coin")) return Coin(DefaultSize);
        if (key.Contains("chest") || key.Contains("vault") || key.Contains("box")) return Chest(key.Contains("open"), Palette.Seat(key) ?? Color.FromHex("#8D5A2B"));
        // Red is asked before grey, so a name with both "red" and "disable" comes out red; with
        // none of these words the button is green.
        if (key.Contains("btn") || key.Contains("button"))
            return Button(key.Contains("red") ? Palette.ButtonRed : key.Contains("grey") || key.Contains("gray") || key.Contains("disable") ? Palette.ButtonGrey : Palette.ButtonGreen);
        if (key.Contains("panel") || key.Contains("popup") || key.Contains("bg")) return Panel();
        // In the drawings handed to Icon, s is the image side as a float, so s / 2 is no integer
        // division.
        if (key.Contains("star")) return Icon(key, (img, s) => img.FillStar(s / 2, s / 2 + 2, s * 0.42f, s * 0.18f, Palette.Gold));
        if (key.Contains("arrow") || key.Contains("chevron")) return Icon(key, (img, s) => Chevron(img, s / 2, s / 2, s * 0.34f, Palette.Seat(key) ?? Color.white));
        if (key.Contains("close") || key == "x" || key.Contains("cross")) return Icon(key, (img, s) =>
        {
            img.Line(s * 0.3f, s * 0.3f, s * 0.7f, s * 0.7f, s * 0.1f, Color.white);
            img.Line(s * 0.7f, s * 0.3f, s * 0.3f, s * 0.7f, s * 0.1f, Color.white);
        }, Palette.ButtonRed);
        if (key.Contains("check") || key.Contains("tick") || key.Contains("done")) return Icon(key, (img, s) =>
        {
            img.Line(s * 0.28f, s * 0.52f, s * 0.44f, s * 0.68f, s * 0.1f, Color.white);
            img.Line(s * 0.44f, s * 0.68f, s * 0.74f, s * 0.34f, s * 0.1f, Color.white);
        }, Palette.ButtonGreen);
        if (key.Contains("lock")) return Icon(key, (img, s) =>
        {
            img.Ring(s / 2, s * 0.4f, s * 0.14f, s * 0.07f, Color.white);
            // Painted after the ring to cover its lower half: the ring is centred at 0.4 and the
            // body starts at 0.42, which leaves the upper half as the shackle.
            img.FillRoundedRect(s * 0.3f, s * 0.42f, s * 0.4f, s * 0.3f, s * 0.05f, Color.white);
        });
        if (key.Contains("heart") || key.Contains("like")) return Icon(key, (img, s) =>
        {
            img.FillCircle(s * 0.4f, s * 0.42f, s * 0.13f, Palette.Error);
            img.FillCircle(s * 0.6f, s * 0.42f, s * 0.13f, Palette.Error);
            // The triangle's top edge at 0.47 lies inside both circles, which reach down to 0.55,
            // so the three shapes join without a gap.
            img.FillPolygon([(s * 0.28f, s * 0.47f), (s * 0.72f, s * 0.47f), (s * 0.5f, s * 0.74f)], Palette.Error);
        });
        if (key.Contains("trophy") || key.Contains("cup") || key.Contains("crown")) return Icon(key, (img, s) =>
        {
            img.FillPolygon([(s * 0.3f, s * 0.28f), (s * 0.7f, s * 0.28f), (s * 0.62f, s * 0.56f), (s * 0.38f, s * 0.56f)], Palette.Gold);
            img.FillRect(s * 0.46f, s * 0.55f, s * 0.08f, s * 0.12f, Palette.Amber);
            img.FillRoundedRect(s * 0.34f, s * 0.66f, s * 0.32f, s * 0.08f, s * 0.02f, Palette.Gold);
        });
        if (key.Contains("home") || key.Contains("yard")) return Yard(Palette.Seat(key) ?? Palette.Seats[Hash(key) % 4], 256);
        if (key.Contains("cell") || key.Contains("square") || key.Contains("tile")) return Cell(Palette.Seat(key), key.Contains("safe"));
        // The clear plate has no alpha, which makes Icon leave it out and draw the white disc
        // alone.
        if (key.Contains("circle") || key.Contains("dot") || key.Contains("ring")) return Icon(key, (img, s) => img.FillCircle(s / 2, s / 2, s * 0.46f, Color.white), Color.clear);
        if (key.Contains("white") || key.Contains("pixel") || key.Contains("blank")) { var w = new PixelImage(8, 8); w.Fill(Color.white); return w; }
        return Placeholder(key);
    }

    /// <summary>
    /// Accepts bare digits only. An empty text, a sign, a space or a number too large for int gives
    /// 0 instead of an exception.
    /// </summary>
    static int Int(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// FNV-1a over the text's UTF-16 units. Unlike string.GetHashCode it gives the same number in
    /// every process, so a name keeps its picture. The multiplication relies on unsigned
    /// wrap-around, and the mask clears the top bit so that callers can use a remainder as an
    /// index.
    /// </summary>
    static int Hash(string s)
    {
        var h = 2166136261u;
        foreach (var c in s) h = (h ^ c) * 16777619u;
        return (int)(h & 0x7FFFFFFF);
    }

    // ----- pieces -----

    /// <summary>A token seen from above: a soft shadow, a darker rim, the seat colour and a highlight at the upper left.</summary>
    public static PixelImage Token(Color seat, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        // At size 128 the rim's radius is 51.2 and the seat disc's about 41, which leaves a rim
        // some 10 pixels wide. The shadow shifts right and down, opposite the highlight.
        float c = size / 2f, r = size * 0.4f;
        img.FillEllipse(c + size * 0.03f, c + size * 0.06f, r, r * 0.95f, Shadow);
        img.FillCircle(c, c, r, Palette.Darker(seat));
        img.FillCircle(c, c, r * 0.8f, seat);
        img.FillCircle(c, c, r * 0.38f, Palette.Lighter(seat, 0.35f));
        img.FillEllipse(c - r * 0.35f, c - r * 0.4f, r * 0.22f, r * 0.14f, new Color(1, 1, 1, 0.75f));
        return img;
    }

    /// <summary>A die face: a white (or tinted) rounded square with dark pips; 0 gives a blank face.</summary>
    public static PixelImage Dice(int pips, Color face, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        // At size 128 the margin is 10.24 and the side 107.52. The darker square takes the full
        // side and the face over it only 95 % of the height, so a strip of about 5 pixels remains
        // as the lower edge.
        var m = size * 0.08f;
        var s = size - 2 * m;
        img.FillRoundedRect(m + size * 0.03f, m + size * 0.05f, s, s, s * 0.2f, Shadow);
        img.FillRoundedRect(m, m, s, s, s * 0.2f, Palette.Darker(face, 0.12f));
        img.FillRoundedRect(m, m, s, s * 0.95f, s * 0.2f, face);
        var pip = s * 0.095f;
        // Equals m + 0.97 * (y - m): pips move towards the top edge because the face is shorter
        // than the side. At size 128 the middle row goes from 64 to about 62.4. A lone pip is red.
        foreach (var (x, y) in PipSpots(pips, m, s)) img.FillCircle(x, y * 0.97f + m * 0.03f, pip, pips == 1 ? Palette.Red : Pip);
        return img;
    }

    /// <summary>Where the pips of a face sit on a die face from <paramref name="start"/>, <paramref name="side"/> wide.</summary>
    static (float X, float Y)[] PipSpots(int pips, float start, float side)
    {
        // For a start of 10.24 and a side of 107.52 the three lines fall at 37.12, 64 and 90.88,
        // and serve as both columns and rows.
        float lo = start + side * 0.25f, mid = start + side * 0.5f, hi = start + side * 0.75f;
        // The clamp turns numbers above 6 into six pips and negative ones into a blank face; after
        // it, only 0 reaches the default.
        return Math.Clamp(pips, 0, 6) switch
        {
            1 => [(mid, mid)],
            2 => [(lo, lo), (hi, hi)],
            3 => [(lo, lo), (mid, mid), (hi, hi)],
            4 => [(lo, lo), (hi, lo), (lo, hi), (hi, hi)],
            5 => [(lo, lo), (hi, lo), (mid, mid), (lo, hi), (hi, hi)],
            6 => [(lo, lo), (hi, lo), (lo, mid), (hi, mid), (lo, hi), (hi, hi)],
            _ => [],
        };
    }

    /// <summary>A flag as a small rounded card: two or three bands in colours taken from the code, with the code written on it.</summary>
    public static PixelImage Flag(string code, int width = 128, int height = 88) => Flag(code, FlagDesignFor(code), width, height);

    /// <summary>A round face; the number picks the expression.</summary>
    public static PixelImage Emoji(int variant, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        float c = size / 2f, r = size * 0.44f;
        img.FillCircle(c, c + size * 0.02f, r, Palette.Darker(Palette.Gold, 0.2f));
        img.FillCircle(c, c, r, Palette.Gold);
        var ink = Color.FromHex("#5A3A10");
        // Expressions repeat every eight numbers, so 13 gives 5. The first switch draws the eyes
        // and the second the mouth, each with a default: kinds 2, 5 and 7 change the eyes and keep
        // the smile, 3, 4 and 6 keep the plain eyes, 1 has a case in both, and 0 takes both
        // defaults.
        var kind = Math.Abs(variant) % 8;
        float ex = r * 0.36f, ey = c - r * 0.2f, er = r * 0.11f;
        switch (kind)
        {
            case 1: // laughing: closed eyes
                img.Line(c - ex - er, ey, c - ex + er, ey - er * 0.6f, er * 0.6f, ink);
                img.Line(c + ex - er, ey - er * 0.6f, c + ex + er, ey, er * 0.6f, ink);
                break;
            case 2: // wink
                img.FillCircle(c - ex, ey, er, ink);
                img.Line(c + ex - er, ey, c + ex + er, ey, er * 0.6f, ink);
                break;
            case 5: // love
                foreach (var sx in new[] { c - ex, c + ex })
                {
                    img.FillCircle(sx - er * 0.5f, ey - er * 0.2f, er * 0.6f, Palette.Error);
                    img.FillCircle(sx + er * 0.5f, ey - er * 0.2f, er * 0.6f, Palette.Error);
                    img.FillPolygon([(sx - er * 1.05f, ey), (sx + er * 1.05f, ey), (sx, ey + er * 1.1f)], Palette.Error);
                }
                break;
            case 7: // cool: shades
                img.FillRoundedRect(c - ex - er * 2, ey - er * 1.2f, ex * 2 + er * 4, er * 2.4f, er * 0.8f, ink);
                break;
            default:
                img.FillCircle(c - ex, ey, er, ink);
                img.FillCircle(c + ex, ey, er, ink);
                break;
        }
        var my = c + r * 0.32f;
        switch (kind)
        {
            case 3: // sad
                // With y down, angles from π to 2π lie on the upper half of a circle, so the curve
                // bends into a frown. Moving the centre down by 0.25 r puts its top at my - 0.1 r,
                // close to mouth height.
                Arc(img, c, my + r * 0.25f, r * 0.35f, MathF.PI * 1.15f, MathF.PI * 1.85f, er * 0.7f, ink);
                img.FillEllipse(c + ex, ey + er * 2.2f, er * 0.5f, er * 0.8f, Palette.Gem);
                break;
            case 4: // angry
                // The outer ends lie higher than the inner ones, so the brows slope down towards
                // the middle.
                img.Line(c - ex - er, ey - er * 2.2f, c - ex + er * 1.2f, ey - er * 1.2f, er * 0.6f, ink);
                img.Line(c + ex + er, ey - er * 2.2f, c + ex - er * 1.2f, ey - er * 1.2f, er * 0.6f, ink);
                img.Line(c - r * 0.25f, my + r * 0.05f, c + r * 0.25f, my + r * 0.05f, er * 0.7f, ink);
                break;
            case 6: // surprised
                img.FillEllipse(c, my, r * 0.14f, r * 0.2f, ink);
                break;
            case 1:
                img.FillPolygon([(c - r * 0.42f, my - r * 0.12f), (c + r * 0.42f, my - r * 0.12f), (c + r * 0.2f, my + r * 0.22f), (c - r * 0.2f, my + r * 0.22f)], ink);
                break;
            default:
                // Angles from 0 to π lie on the lower half, which makes a smile. The centre is
                // raised by 0.2 r, so the lowest point sits at my + 0.18 r.
                Arc(img, c, my - r * 0.2f, r * 0.38f, MathF.PI * 0.15f, MathF.PI * 0.85f, er * 0.7f, ink);
                break;
        }
        img.FillEllipse(c - r * 0.45f, c - r * 0.5f, r * 0.18f, r * 0.1f, new Color(1, 1, 1, 0.5f));
        return img;
    }

    /// <summary>
    /// Approximates the curve with twelve straight strokes, angles in radians. Both ends are
    /// computed from the index, not added up, so each stroke starts exactly where the last one
    /// ended. The smile spans 0.7 π, or 126 degrees, making 10.5 degrees a stroke.
    /// </summary>
    static void Arc(PixelImage img, float cx, float cy, float r, float from, float to, float thickness, Color c)
    {
        const int Steps = 12;
        for (var i = 0; i < Steps; i++)
        {
            var a0 = from + (to - from) * i / Steps;
            var a1 = from + (to - from) * (i + 1) / Steps;
            img.Line(cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1), thickness, c);
        }
    }

    /// <summary>A circle with up to two initials on a colour taken from the name.</summary>
    public static PixelImage Avatar(string name, int size = DefaultSize) => Avatar(AvatarDesignFor(name), size);

    /// <summary>A shield badge; the number picks its colour and the stars on it.</summary>
    public static PixelImage Badge(int level, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        var colours = new[] { Color.FromHex("#B07A4A"), Color.FromHex("#B8C2CC"), Palette.Gold, Palette.Gem, Color.FromHex("#8E6CFF"), Palette.Red, Palette.Green };
        // Colour and star count cycle separately, by 7 and by 3, so a pairing returns after 21
        // levels. Level 8 takes colour 1 and 1 + 8 % 3 = 3 stars.
        var colour = colours[Math.Abs(level) % colours.Length];
        float s = size;
        (float, float)[] shield = [(s * 0.5f, s * 0.06f), (s * 0.88f, s * 0.2f), (s * 0.82f, s * 0.62f), (s * 0.5f, s * 0.94f), (s * 0.18f, s * 0.62f), (s * 0.12f, s * 0.2f)];
        img.FillPolygon(shield, Palette.Darker(colour));
        (float, float)[] inner = [(s * 0.5f, s * 0.13f), (s * 0.8f, s * 0.25f), (s * 0.75f, s * 0.6f), (s * 0.5f, s * 0.85f), (s * 0.25f, s * 0.6f), (s * 0.2f, s * 0.25f)];
        img.FillPolygon(inner, colour);
        var stars = 1 + Math.Abs(level) % 3;
        for (var i = 0; i < stars; i++)
        {
            // Centres the row: three stars land at 0.3, 0.5 and 0.7 of the width, two at 0.4 and
            // 0.6. Small stars have a radius of 0.1 and stand 0.2 apart, so they don't overlap; a
            // lone star is twice as large.
            var x = s * 0.5f + (i - (stars - 1) / 2f) * s * 0.2f;
            img.FillStar(x, s * 0.47f, s * (stars == 1 ? 0.2f : 0.1f), s * (stars == 1 ? 0.085f : 0.042f), Color.white);
        }
        return img;
    }

    /// <summary>A gold crown with three points, an amber rim and a white jewel (pictures are y down).</summary>
    public static PixelImage Crown(int width = 112, int height = 88)
    {
        var img = new PixelImage(width, height);
        float w = width, h = height;
        // Convex pieces: three spikes standing on a band.
        void Spikes(float grow, Color c)
        {
            // A positive grow pushes the corners outwards. The middle tip rises by 1.4 times as
            // much, since a sharp point needs more to show an even rim.
            img.FillPolygon([(w * 0.08f - grow, h * 0.78f + grow), (w * 0.08f - grow, h * 0.2f - grow), (w * 0.4f + grow, h * 0.78f + grow)], c);
            img.FillPolygon([(w * 0.26f - grow, h * 0.78f + grow), (w * 0.5f, h * 0.08f - grow * 1.4f), (w * 0.74f + grow, h * 0.78f + grow)], c);
            img.FillPolygon([(w * 0.6f - grow, h * 0.78f + grow), (w * 0.92f + grow, h * 0.2f - grow), (w * 0.92f + grow, h * 0.78f + grow)], c);
        }
        // All amber spikes go down before any gold one. Painting spike by spike would let the rim
        // of one cut across its neighbour, because their bases overlap.
        Spikes(w * 0.035f, Palette.Amber);
        Spikes(0, Palette.Gold);
        // The band spans 0.66 to 0.9 of the height and so hides the feet of the spikes, which end
        // near 0.78.
        img.FillRoundedRect(w * 0.05f, h * 0.66f, w * 0.9f, h * 0.24f, h * 0.06f, Palette.Amber);
        img.FillRoundedRect(w * 0.09f, h * 0.7f, w * 0.82f, h * 0.16f, h * 0.05f, Palette.Gold);
        foreach (var (x, y) in new[] { (0.08f, 0.18f), (0.5f, 0.08f), (0.92f, 0.18f) })
            img.FillCircle(w * x, h * y, h * 0.075f, Palette.Gold);
        img.FillCircle(w * 0.5f, h * 0.78f, h * 0.065f, Color.white);
        return img;
    }

    /// <summary>A gold coin with an amber rim.</summary>
    public static PixelImage Coin(int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        float c = size / 2f, r = size * 0.42f;
        // The darker disc sits 0.04 of the size lower than the coin, so a crescent of it shows
        // below as the coin's thickness.
        img.FillCircle(c, c + size * 0.04f, r, Palette.Darker(Palette.Amber));
        img.FillCircle(c, c, r, Palette.Amber);
        img.FillCircle(c, c, r * 0.82f, Palette.Gold);
        img.Ring(c, c, r * 0.62f, r * 0.06f, Palette.Amber);
        img.FillStar(c, c + r * 0.04f, r * 0.42f, r * 0.18f, Palette.Lighter(Palette.Gold, 0.5f));
        img.FillEllipse(c - r * 0.4f, c - r * 0.45f, r * 0.18f, r * 0.1f, new Color(1, 1, 1, 0.7f));
        return img;
    }

    /// <summary>A gem cut as a rhombus with a white facet.</summary>
    public static PixelImage Gem(int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        float s = size;
        img.FillPolygon([(s * 0.5f, s * 0.1f), (s * 0.86f, s * 0.42f), (s * 0.5f, s * 0.92f), (s * 0.14f, s * 0.42f)], Palette.Darker(Palette.Gem));
        // Smaller than the dark rhombus beneath, which stays visible as a rim: 0.04 of the size at
        // the top tip and 0.08 at the bottom.
        img.FillPolygon([(s * 0.5f, s * 0.14f), (s * 0.8f, s * 0.42f), (s * 0.5f, s * 0.84f), (s * 0.2f, s * 0.42f)], Palette.Gem);
        img.FillPolygon([(s * 0.5f, s * 0.18f), (s * 0.62f, s * 0.4f), (s * 0.5f, s * 0.5f), (s * 0.34f, s * 0.4f)], new Color(1, 1, 1, 0.75f));
        return img;
    }

    /// <summary>A pile of coins or gems; more for larger numbers.</summary>
    public static PixelImage Pile(bool gems, int amount, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        // An amount of 3 gives four pieces, 5 or more gives six, and 0 gives one.
        var count = Math.Clamp(1 + amount, 1, 6);
        var piece = gems ? Gem(size / 2) : Coin(size / 2);
        for (var i = 0; i < count; i++)
        {
            // Integer steps, three pieces to a row. At size 128 the first row has x = 7, 32, 57
            // and the second, shifted by 12, has 19, 44, 69. The second row sits 21 pixels higher
            // and is painted over the first; odd pieces drop by 8 to break the line.
            var x = size / 4 + (i % 3 - 1) * size / 5 + (i / 3) * size / 10;
            var y = size / 3 + size / 6 - (i / 3) * size / 6 + (i % 2) * size / 16;
            img.DrawImage(piece, x, y, size / 2, size / 2);
        }
        return img;
    }

    /// <summary>A chest, closed or open.</summary>
    public static PixelImage Chest(bool open, Color wood, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        float s = size;
        img.FillRoundedRect(s * 0.14f, s * 0.78f, s * 0.72f, s * 0.08f, s * 0.04f, Shadow);
        img.FillRoundedRect(s * 0.14f, s * 0.46f, s * 0.72f, s * 0.36f, s * 0.05f, Palette.Darker(wood));
        img.FillRoundedRect(s * 0.17f, s * 0.49f, s * 0.66f, s * 0.3f, s * 0.04f, wood);
        if (open)
        {
            // The raised lid ends at 0.36 while the body starts at 0.46; the gold and the star
            // fill the opening between them.
            img.FillEllipse(s * 0.5f, s * 0.48f, s * 0.3f, s * 0.08f, Palette.Gold);
            img.FillRoundedRect(s * 0.14f, s * 0.16f, s * 0.72f, s * 0.2f, s * 0.06f, Palette.Darker(wood));
            img.FillStar(s * 0.5f, s * 0.4f, s * 0.1f, s * 0.045f, Color.white);
        }
        else
        {
            // The closed lid reaches down to 0.5, past the body's top at 0.46, so no gap shows.
            img.FillRoundedRect(s * 0.14f, s * 0.28f, s * 0.72f, s * 0.22f, s * 0.08f, Palette.Darker(wood));
            img.FillRoundedRect(s * 0.17f, s * 0.3f, s * 0.66f, s * 0.17f, s * 0.07f, Palette.Lighter(wood, 0.15f));
        }
        // Straps and clasp come last so that they lie over the wood in both states; the clasp
        // starts at 0.44 and bridges the closed lid and the body.
        img.FillRect(s * 0.28f, s * 0.46f, s * 0.06f, s * 0.36f, Palette.Gold);
        img.FillRect(s * 0.66f, s * 0.46f, s * 0.06f, s * 0.36f, Palette.Gold);
        img.FillRoundedRect(s * 0.44f, s * 0.44f, s * 0.12f, s * 0.14f, s * 0.03f, Palette.Gold);
        return img;
    }

    /// <summary>A pressable button face with a darker bottom edge.</summary>
    public static PixelImage Button(Color colour, int width = 240, int height = 88)
    {
        var img = new PixelImage(width, height);
        var r = height * 0.27f;
        // The 4 and 5 are fixed pixels that don't scale with the height. The face stops 5 pixels
        // above the bottom, where the darker shape remains as the pressed edge.
        img.FillRoundedRect(0, 4, width, height - 4, r, Palette.Darker(colour));
        img.FillRoundedRectGradient(0, 0, width, height - 5, r, Palette.Lighter(colour, 0.12f), colour);
        img.FillRoundedRect(width * 0.06f, height * 0.08f, width * 0.88f, height * 0.22f, height * 0.1f, new Color(1, 1, 1, 0.16f));
        return img;
    }

    /// <summary>A translucent light panel with rounded corners.</summary>
    public static PixelImage Panel(int size = 128)
    {
        var img = new PixelImage(size, size);
        img.FillRoundedRect(0, 0, size, size, 16, Palette.Panel);
        img.FillRoundedRect(1, 1, size - 2, 3, 1.5f, new Color(1, 1, 1, 0.08f));
        return img;
    }

    /// <summary>A round icon plate with a drawing on it.</summary>
    static PixelImage Icon(string key, Action<PixelImage, float> draw, Color? plate = null)
    {
        var size = DefaultSize;
        var img = new PixelImage(size, size);
        var colour = plate ?? Palette.Violet;
        // A missing plate colour means violet, while a fully transparent one skips the plate. The
        // draw callback runs afterwards, so its shapes land on top.
        if (colour.a > 0)
        {
            img.FillCircle(size / 2f, size / 2f + 3, size * 0.45f, Palette.Darker(colour));
            img.FillCircle(size / 2f, size / 2f, size * 0.45f, colour);
        }
        draw(img, size);
        return img;
    }

    /// <summary>
    /// Two strokes meet in a tip at cx + 0.4 r, so the shape points right.
    /// </summary>
    static void Chevron(PixelImage img, float cx, float cy, float r, Color c)
    {
        img.Line(cx - r * 0.5f, cy - r * 0.8f, cx + r * 0.4f, cy, r * 0.35f, c);
        img.Line(cx + r * 0.4f, cy, cx - r * 0.5f, cy + r * 0.8f, r * 0.35f, c);
    }

    /// <summary>A home yard: a coloured square with four light token spaces.</summary>
    public static PixelImage Yard(Color seat, int size)
    {
        var img = new PixelImage(size, size);
        img.FillRoundedRect(0, 0, size, size, size * 0.06f, seat);
        img.FillRoundedRect(size * 0.14f, size * 0.14f, size * 0.72f, size * 0.72f, size * 0.08f, Palette.Lighter(seat));
        foreach (var (x, y) in new[] { (0.35f, 0.35f), (0.65f, 0.35f), (0.35f, 0.65f), (0.65f, 0.65f) })
        {
            // The white disc covers all but the outer quarter of this one's radius, which stays as
            // a ring around the token space.
            img.FillCircle(size * x, size * y, size * 0.1f, Palette.Darker(seat, 0.1f));
            img.FillCircle(size * x, size * y, size * 0.075f, Color.white);
        }
        return img;
    }

    /// <summary>One track square: white or in a seat colour; safe squares carry a star.</summary>
    public static PixelImage Cell(Color? seat, bool safe, int size = 64)
    {
        var img = new PixelImage(size, size);
        img.FillRect(0, 0, size, size, Color.FromHex("#C9C9D6"));
        img.FillRect(1, 1, size - 2, size - 2, seat ?? Color.white);
        // A white star would vanish on an uncoloured square, so that case takes grey.
        if (safe) img.FillStar(size / 2f, size / 2f + 1, size * 0.36f, size * 0.15f, seat == null ? Color.FromHex("#B0B0C0") : Color.white);
        return img;
    }

    /// <summary>
    /// The classic cross board: coloured yards in the corners (red top-left, green top-right, yellow
    /// bottom-right, blue bottom-left), a 15 × 15 track, home columns, coloured start squares, starred
    /// safe squares and the goal as four triangles.
    /// </summary>
    public static PixelImage Board(int size = 720)
    {
        var img = new PixelImage(size, size);
        // One square of the 15 × 15 grid; 48 pixels at the default size.
        var u = size / 15f;
        img.FillRoundedRect(0, 0, size, size, u * 0.4f, Color.white);
        var grid = Color.FromHex("#C9C9D6");
        // Track squares: the arms of the cross.
        for (var row = 0; row < 15; row++)
            for (var col = 0; col < 15; col++)
            {
                // True when exactly one of row and column is in the middle band. This leaves out
                // the corners, where the yards go, and the 3 × 3 centre, where the goal goes.
                var inArm = (row is >= 6 and <= 8) != (col is >= 6 and <= 8);
                if (!inArm) continue;
                img.FillRect(col * u, row * u, u, u, grid);
                img.FillRect(col * u + 1, row * u + 1, u - 2, u - 2, Color.white);
            }
        var red = Palette.Red; var green = Palette.Green; var yellow = Palette.Yellow; var blue = Palette.Blue;
        // Home columns (red along the left arm, green down the top, yellow along the right, blue up the bottom) and start squares.
        for (var i = 1; i <= 5; i++)
        {
            // Index 0 and 14 stay white because the outer track passes there; red fills columns 1
            // to 5 of row 7, yellow columns 13 to 9.
            Square(img, u, 7, i, red);
            Square(img, u, i, 7, green);
            Square(img, u, 7, 14 - i, yellow);
            Square(img, u, 14 - i, 7, blue);
        }
        Square(img, u, 6, 1, red);
        Square(img, u, 1, 8, green);
        Square(img, u, 8, 13, yellow);
        Square(img, u, 13, 6, blue);
        // Each position is the previous one turned a quarter clockwise, (row, col) to (col, 14 -
        // row): (8, 2), (2, 6), (6, 12), (12, 8). Stars must follow the squares, which would paint
        // over them.
        foreach (var (r, c) in new[] { (8, 2), (2, 6), (6, 12), (12, 8) })
            img.FillStar(c * u + u / 2, r * u + u / 2 + 1, u * 0.36f, u * 0.15f, Color.FromHex("#B0B0C0"));
        foreach (var (r, c) in new[] { (6, 1), (1, 8), (8, 13), (13, 6) })
            img.FillStar(c * u + u / 2, r * u + u / 2 + 1, u * 0.36f, u * 0.15f, Color.white);
        // Yards.
        var yard = (int)(u * 6);
        img.DrawImage(Yard(red, yard), 0, 0, yard, yard);
        img.DrawImage(Yard(green, yard), (int)(u * 9), 0, yard, yard);
        img.DrawImage(Yard(yellow, yard), (int)(u * 9), (int)(u * 9), yard, yard);
        img.DrawImage(Yard(blue, yard), 0, (int)(u * 9), yard, yard);
        // Goal: four triangles meeting in the centre.
        float g0 = u * 6, g1 = u * 9, mid = u * 7.5f;
        // The triangles share the centre point and together fill the 3 × 3 block; each has its
        // base on the side where its colour's home column arrives.
        img.FillPolygon([(g0, g0), (mid, mid), (g0, g1)], red);
        img.FillPolygon([(g0, g0), (g1, g0), (mid, mid)], green);
        img.FillPolygon([(g1, g0), (g1, g1), (mid, mid)], yellow);
        img.FillPolygon([(g0, g1), (mid, mid), (g1, g1)], blue);
        return img;
    }

    /// <summary>
    /// Uses the same one-pixel inset as the track squares, so the grid lines stay visible around
    /// the colour.
    /// </summary>
    static void Square(PixelImage img, float u, int row, int col, Color c) =>
        img.FillRect(col * u + 1, row * u + 1, u - 2, u - 2, c);

    /// <summary>The last resort: a soft violet card with a dashed frame and the name's first letters.</summary>
    public static PixelImage Placeholder(string key, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        img.FillRoundedRect(2, 2, size - 4, size - 4, 16, new Color(0.42f, 0.29f, 0.71f, 0.55f));
        for (var i = 0; i < 12; i++)
        {
            // Each dash fills half of its step: at size 128 a step is about 9.3 pixels and a dash
            // 4.7. Dashes run along the top and bottom.
            var t = i / 12f;
            img.FillRect(8 + t * (size - 16), 6, (size - 16) / 24f, 2, new Color(1, 1, 1, 0.35f));
            img.FillRect(8 + t * (size - 16), size - 8, (size - 16) / 24f, 2, new Color(1, 1, 1, 0.35f));
        }
        // Separators are skipped, so "a_bc" shows "ab"; a key without letters or digits shows "?".
        var letters = new string(key.Where(char.IsLetterOrDigit).Take(2).ToArray());
        img.DrawText(letters.Length > 0 ? letters : "?", size / 2f, size / 2f, size * 0.26f, new Color(1, 1, 1, 0.85f));
        return img;
    }
}
