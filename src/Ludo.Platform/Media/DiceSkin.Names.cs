using System.Collections.Concurrent;

namespace Ludo.Platform.Media;

// Dice whose name says a colour ("Red Dice", "Sapphire Dice") are painted in that colour; the id
// still picks the emblem and the pattern. Other names keep the id's own colours.
public readonly partial record struct DiceSkin
{
    static readonly ConcurrentDictionary<string, Color> Named = new(StringComparer.Ordinal);

    // Colour words and gem names, longest first so "rose gold" wins over "gold".
    static readonly (string Word, Color Colour)[] Words = [.. new (string, Color)[]
    {
        ("red", Palette.Red), ("green", Palette.Green), ("yellow", Palette.Yellow), ("blue", Palette.Blue),
        ("purple", Color.FromHex("#8E44AD")), ("violet", Color.FromHex("#7E57C2")), ("orange", Color.FromHex("#FB8C00")),
        ("pink", Color.FromHex("#EC407A")), ("black", Color.FromHex("#2E2E3A")), ("white", Color.FromHex("#F4F4F8")),
        ("grey", Color.FromHex("#8A8A99")), ("gray", Color.FromHex("#8A8A99")), ("brown", Color.FromHex("#8D5A2B")),
        ("gold", Palette.Gold), ("golden", Palette.Gold), ("silver", Color.FromHex("#B8BFCC")), ("bronze", Color.FromHex("#B87333")),
        ("cyan", Color.FromHex("#00BCD4")), ("teal", Color.FromHex("#00897B")), ("lime", Color.FromHex("#9CCC65")),
        ("ruby", Color.FromHex("#B3123A")), ("sapphire", Color.FromHex("#1F4FC4")), ("jade", Color.FromHex("#00A86B")),
        ("emerald", Color.FromHex("#1FA055")), ("amber", Color.FromHex("#FFB300")), ("amethyst", Color.FromHex("#9B59D0")),
        ("flame", Color.FromHex("#FF5A1F")), ("fire", Color.FromHex("#FF5A1F")), ("rose gold", Color.FromHex("#E6A88F")),
        ("rose", Color.FromHex("#E8798C")), ("obsidian", Color.FromHex("#1C1A2A")), ("ice", Color.FromHex("#BDE8FF")),
        ("ocean", Color.FromHex("#1565C0")), ("sky", Color.FromHex("#64B5F6")), ("night", Color.FromHex("#1A237E")),
    }.OrderByDescending(w => w.Item1.Length)];

    /// <summary>The colour a dice name says ("Red Dice" red, "Jade Dice" jade), or null when it names none.</summary>
    public static Color? ColourOf(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var words = " " + string.Join(' ', name.ToLowerInvariant().Split([' ', '-', '_'], StringSplitOptions.RemoveEmptyEntries)) + " ";
        foreach (var (word, colour) in Words)
            if (words.Contains(" " + word + " ", StringComparison.Ordinal)) return colour;
        return null;
    }

    /// <summary>
    /// Tells the painters a dice's name, so its pictures take the colour the name says. Pictures of the
    /// dice painted before are dropped from the sprite cache. True when the dice's colour changed.
    /// </summary>
    public static bool Name(string id, string? name)
    {
        if (string.IsNullOrEmpty(id) || id == "0") return false;
        bool changed;
        if (ColourOf(name) is { } colour)
        {
            changed = !Named.TryGetValue(id, out var had) || had != colour;
            Named[id] = colour;
        }
        else changed = Named.TryRemove(id, out _);
        if (changed)
        {
            var stem = "dice" + id.ToLowerInvariant() + "_";
            SpriteLibrary.Forget(n => LastSegment(n).StartsWith(stem, StringComparison.OrdinalIgnoreCase));
        }
        return changed;
    }

    static string LastSegment(string name) => name[(name.LastIndexOf('/') + 1)..];

    // The named colour on the face, a light or dark form of it for the emblem and pips.
    static DiceSkin OfColour(Color face, uint h)
    {
        var light = Painters.LumaOf(face) > 0.6f;
        var accent = light ? Palette.Darker(face, 0.62f) : Palette.Lighter(face, 0.78f);
        return new(face, Palette.Darker(face, 0.32f), accent, Painters.Contrasting(accent, face), (int)((h >> 13) % Painters.EmblemCount), (int)((h >> 9) % 5));
    }
}
