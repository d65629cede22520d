/*
 * Turns a colour text into a Color through one packed uint, red in the top byte and alpha in the
 * lowest: names come from a table, hex digits are widened or shifted into that layout, and both
 * paths share the final split into channels.
 */
using System.Globalization;

namespace Ludo.Platform;

/// <summary>HTML colour texts: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and the common colour names.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Names match in any letter case; values are packed as 0xRRGGBBAA, so a new entry must end
    /// with its alpha byte (FF for opaque).
    /// </summary>
    static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF, ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF, ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF, ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF, ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF, ["black"] = 0x000000FF, ["orange"] = 0xFFA500FF, ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF, ["green"] = 0x008000FF, ["olive"] = 0x808000FF, ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF, ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
    };

    /// <summary>Parses a colour text; false, with no colour, for anything else.</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        uint rgba;
        if (text[0] != '#')
        {
            if (!Names.TryGetValue(text, out rgba)) return false;
        }
        else
        {
            var digits = text.AsSpan(1);
            // This style admits no sign, spaces or 0x prefix, and a lone "#" fails here too.
            if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
            // The digit count decides the form because the number loses leading zeros: "#00F"
            // parses to just 0xF.
            switch (digits.Length)
            {
                // Appends an opaque alpha digit first: "#F80" becomes 0xF80F, then 0xFF8800FF.
                case 3: rgba = Widen(value << 4 | 0xF); break;
                case 4: rgba = Widen(value); break;
                case 6: rgba = value << 8 | 0xFF; break;
                case 8: rgba = value; break;
                default: return false;
            }
        }
        color = new Color((rgba >> 24 & 0xFF) / 255f, (rgba >> 16 & 0xFF) / 255f, (rgba >> 8 & 0xFF) / 255f, (rgba & 0xFF) / 255f);
        return true;
    }

    // "RGBA" in four hex digits to "RRGGBBAA".
    static uint Widen(uint short4)
    {
        uint result = 0;
        for (int shift = 12; shift >= 0; shift -= 4)
        {
            uint digit = short4 >> shift & 0xF;
            // Repeating the digit spreads 0..F evenly over 0..FF: 8 becomes 0x88.
            result = result << 8 | digit << 4 | digit;
        }
        return result;
    }
}
