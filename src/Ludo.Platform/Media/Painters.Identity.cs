namespace Ludo.Platform.Media;

/// <summary>How a country's flag card is painted: two or three bands of flag colours, across or down.</summary>
public readonly record struct FlagDesign(Color[] Bands, bool Vertical);

/// <summary>How a player picture is painted: a disc of one colour, a pattern on it and up to two initials.</summary>
public readonly record struct AvatarDesign(string Initials, Color Fill, AvatarPattern Pattern);

public enum AvatarPattern { Plain, Halo, Split, Sash }

public static partial class Painters
{
    /// <summary>The colours flags are made of; neighbouring bands never share one.</summary>
    static readonly Color[] FlagColours =
    [
        Color.FromHex("#D52B1E"), Color.white, Color.FromHex("#009A44"), Color.FromHex("#0039A6"),
        Color.FromHex("#FCD116"), Color.FromHex("#1A1A1A"), Color.FromHex("#FF8200"), Color.FromHex("#75AADB"),
        Color.FromHex("#8D1B3D"),
    ];

    /// <summary>Fills of player pictures: clear of the four seat colours, so a seat's frame stays readable.</summary>
    public static readonly IReadOnlyList<Color> AvatarFills =
    [
        Color.FromHex("#6A4BB5"), Color.FromHex("#00897B"), Color.FromHex("#8D6E63"), Color.FromHex("#880E4F"),
        Color.FromHex("#546E7A"), Color.FromHex("#3949AB"), Color.FromHex("#37474F"), Color.FromHex("#006064"),
        Color.FromHex("#283593"), Color.FromHex("#8E24AA"), Color.FromHex("#6D4C41"), Color.FromHex("#827717"),
    ];

    /// <summary>The design of a country code's flag: the same code always gets the same bands.</summary>
    public static FlagDesign FlagDesignFor(string code)
    {
        var h = Hash((code ?? "").ToUpperInvariant());
        var bands = new Color[2 + h % 2];
        var index = (h >> 4) % FlagColours.Length;
        for (int i = 0; i < bands.Length; i++)
        {
            if (i > 0) index = (index + 1 + (h >> (8 + 3 * i)) % (FlagColours.Length - 1)) % FlagColours.Length;
            bands[i] = FlagColours[index];
        }
        return new FlagDesign(bands, (h >> 3) % 2 == 0);
    }

    /// <summary>A small rounded flag card in its bands, with the code on a dark chip in the middle.</summary>
    public static PixelImage Flag(string code, FlagDesign design, int width = 128, int height = 88)
    {
        var img = new PixelImage(width, height);
        var upper = (code ?? "").ToUpperInvariant();
        var bands = design.Bands is { Length: > 0 } given ? given : [Color.white];
        var r = height * 0.14f;
        img.FillRoundedRect(2, 4, width - 4, height - 6, r, Shadow);
        var card = new PixelImage(width, height);
        for (var i = 0; i < bands.Length; i++)
        {
            if (design.Vertical) card.FillRect(2 + (width - 4) * i / (float)bands.Length, 2, (width - 4) / (float)bands.Length + 1, height - 6, bands[i]);
            else card.FillRect(2, 2 + (height - 6) * i / (float)bands.Length, width - 4, (height - 6) / (float)bands.Length + 1, bands[i]);
        }
        var mask = new PixelImage(width, height);
        mask.FillRoundedRect(2, 2, width - 4, height - 6, r, Color.white);
        for (var i = 3; i < card.Pixels.Length; i += 4) card.Pixels[i] = (byte)(card.Pixels[i] * mask.Pixels[i] / 255);
        img.DrawImage(card, 0, 0, width, height);
        img.FillRoundedRect(width * 0.2f, height * 0.3f, width * 0.6f, height * 0.38f, height * 0.08f, new Color(0, 0, 0, 0.35f));
        img.DrawText(upper, width / 2f, height * 0.49f, height * 0.26f, Color.white);
        return img;
    }

    /// <summary>
    /// The design of a player picture from a name or avatar id ("ace", "Ali Khan"): its initials (the
    /// first letters of up to two words), and a fill and pattern that the same text always gets.
    /// </summary>
    public static AvatarDesign AvatarDesignFor(string name)
    {
        var words = (name ?? "").Split([' ', '_', '-', '.'], StringSplitOptions.RemoveEmptyEntries);
        var initials = string.Concat(words.Take(2).Select(w => char.ToUpperInvariant(w[0])));
        var h = Hash(name ?? "");
        return new AvatarDesign(initials.Length == 0 ? "?" : initials, AvatarFills[h % AvatarFills.Count],
            (AvatarPattern)((h >> 5) % 4));
    }

    /// <summary>A round player picture: a darker rim, the fill with its pattern, the initials in white.</summary>
    public static PixelImage Avatar(AvatarDesign design, int size = DefaultSize)
    {
        var img = new PixelImage(size, size);
        float c = size / 2f, outer = size * 0.47f, r = size * 0.43f;
        var fill = design.Fill;
        var light = Palette.Lighter(fill, 0.3f);
        img.FillCircle(c, c, outer, Palette.Darker(fill));
        img.FillCircle(c, c, r, fill);
        float Disc(float x, float y) => MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - r;
        switch (design.Pattern)
        {
            case AvatarPattern.Halo:
                img.Ring(c, c, r * 0.82f, r * 0.1f, light);
                break;
            case AvatarPattern.Split:
                img.FillShape((x, y) => Math.Max(Disc(x, y), c - y), light);
                break;
            case AvatarPattern.Sash:
                img.FillShape((x, y) => Math.Max(Disc(x, y), MathF.Abs(x - y) / MathF.Sqrt(2) - r * 0.22f), light);
                break;
        }
        var initials = string.IsNullOrEmpty(design.Initials) ? "?" : design.Initials;
        img.DrawText(initials, c, c, size * (initials.Length > 1 ? 0.3f : 0.36f), Color.white);
        return img;
    }
}
