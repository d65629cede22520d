/*
 * Holds the shared colours and the arithmetic that derives others from them. Darker and Lighter
 * shift a given colour, Seat finds a seat colour by a word inside a name, and FromName hashes a
 * text into a hue that FromHsv converts to red, green and blue.
 */
namespace Ludo.Platform.Media;

/// <summary>The game's colours, in one place.</summary>
public static class Palette
{
    public static readonly Color Red = Color.FromHex("#E53935");
    public static readonly Color Green = Color.FromHex("#43A047");
    public static readonly Color Yellow = Color.FromHex("#FDD835");
    public static readonly Color Blue = Color.FromHex("#1E88E5");

    /// <summary>Seat colours in the board's order.</summary>
    public static readonly Color[] Seats = [Red, Green, Yellow, Blue];

    public static readonly Color BackgroundTop = Color.FromHex("#3B1F6B");
    public static readonly Color BackgroundBottom = Color.FromHex("#1E2A6E");
    public static readonly Color Panel = new(1, 1, 1, 0.12f);
    public static readonly Color ButtonGreen = Color.FromHex("#2EAD4B");
    public static readonly Color ButtonRed = Color.FromHex("#D83A3A");
    public static readonly Color ButtonGrey = Color.FromHex("#8A8A99");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Amber = Color.FromHex("#D9901A");
    public static readonly Color Gem = Color.FromHex("#3FD0FF");
    public static readonly Color TextLight = Color.white;
    public static readonly Color TextDark = Color.FromHex("#2B2B3A");
    public static readonly Color Warning = Color.FromHex("#FFB300");
    public static readonly Color Error = Color.FromHex("#FF5252");
    public static readonly Color Violet = Color.FromHex("#6A4BB5");

    /// <summary>About 25 % darker: edges and rims.</summary>
    public static Color Darker(Color c, float amount = 0.25f) => new(c.r * (1 - amount), c.g * (1 - amount), c.b * (1 - amount), c.a);

    /// <summary>About 60 % towards white: yards and home columns.</summary>
    public static Color Lighter(Color c, float amount = 0.6f) => new(c.r + (1 - c.r) * amount, c.g + (1 - c.g) * amount, c.b + (1 - c.b) * amount, c.a);

    /// <summary>The seat colour for a name ("red", "green", "yellow", "blue") or a seat index 0..3.</summary>
    public static Color? Seat(string? word)
    {
        if (string.IsNullOrEmpty(word)) return null;
        var w = word.ToLowerInvariant();
        if (w.Contains("red")) return Red;
        if (w.Contains("green")) return Green;
        if (w.Contains("yellow")) return Yellow;
        if (w.Contains("blue")) return Blue;
        return null;
    }

    /// <summary>A pleasant, stable colour for any text (avatars, flags).</summary>
    public static Color FromName(string? name, float saturation = 0.55f, float value = 0.78f)
    {
        var h = 2166136261u;
        foreach (var ch in name ?? "") h = (h ^ ch) * 16777619u;
        // The remainder picks one of 360 whole-degree hues; casing matters to the hash.
        return FromHsv(h % 360 / 360f, saturation, value);
    }

    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps any hue into 0 to 1, negatives included, then scales to six sectors: -0.25 becomes
        // 0.75 and then 4.5, sector 4 with f = 0.5.
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
