/*
 * Turns the token a WireReader already stands on into a .NET value, without moving the reader, so
 * the caller must have read onto that token first. The reader's own one-step value reads fall back
 * to these methods when whitespace, an unusual form or an error stops them. Each method checks the
 * token or its text and then converts it; a mismatch surfaces as a WireFormatException giving the
 * byte position. JSON null passes only through String.
 */
using System.Buffers.Text;
using System.Globalization;

namespace Ludo.Client.Wire;

/// <summary>Reads of single JSON values with the codec's strict forms, as the compile-time codecs use them.</summary>
public static class WireRead
{
    public static WireFormatException WrongForm(ref WireReader reader, string expected) =>
        new($"expected {expected} but found {reader.TokenType} at byte {reader.TokenStartIndex}");

    public static int Int32(ref WireReader reader)
    {
        if (reader.TokenType != WireToken.Number) throw WrongForm(ref reader, "an integer");
        // A fraction or exponent fails here too, because the parse must consume the whole number:
        // 1.5 and 1e3 are refused with this same message.
        if (!reader.TryGetInt32(out int value)) throw new WireFormatException($"number out of range for a 32-bit integer at byte {reader.TokenStartIndex}");
        return value;
    }

    public static long Int64(ref WireReader reader)
    {
        if (reader.TokenType != WireToken.Number) throw WrongForm(ref reader, "an integer");
        if (!reader.TryGetInt64(out long value)) throw new WireFormatException($"number out of range for a 64-bit integer at byte {reader.TokenStartIndex}");
        return value;
    }

    public static float Single(ref WireReader reader)
    {
        if (reader.TokenType != WireToken.Number) throw WrongForm(ref reader, "a number");
        // A number too large for the type, such as 1e39, parses to infinity, which is refused
        // instead of being handed on.
        if (!reader.TryGetSingle(out float value) || !float.IsFinite(value))
            throw new WireFormatException($"number out of range for a float at byte {reader.TokenStartIndex}");
        return value;
    }

    public static double Double(ref WireReader reader)
    {
        if (reader.TokenType != WireToken.Number) throw WrongForm(ref reader, "a number");
        if (!reader.TryGetDouble(out double value) || !double.IsFinite(value))
            throw new WireFormatException($"number out of range for a double at byte {reader.TokenStartIndex}");
        return value;
    }

    public static bool Boolean(ref WireReader reader) => reader.TokenType switch
    {
        WireToken.True => true,
        WireToken.False => false,
        _ => throw WrongForm(ref reader, "true or false"),
    };

    public static string? String(ref WireReader reader)
    {
        if (reader.TokenType == WireToken.Null) return null;
        if (reader.TokenType != WireToken.String) throw WrongForm(ref reader, "a string");
        // The look-up compares raw bytes, so escaped text has to be unescaped by GetString first
        // and skips the shared strings.
        if (!reader.ValueIsEscaped)
        {
            var known = WireNames.Find(reader.ValueSpan);
            if (known is not null) return known;
        }
        return reader.GetString();
    }

    public static DateTime DateTime(ref WireReader reader)
    {
        if (reader.TokenType != WireToken.String) throw WrongForm(ref reader, "a date-time string");
        if (!reader.TryGetDateTime(out var value)) throw new WireFormatException($"not a date-time at byte {reader.TokenStartIndex}");
        return value;
    }

    /// <summary>A 32-bit integer dictionary key: its decimal text in quotes.</summary>
    public static int Int32Key(ref WireReader reader)
    {
        long number = Int64Key(ref reader);
        // Checked before the cast, which would otherwise wrap: the key "2147483648" would become
        // -2147483648.
        if (number is < int.MinValue or > int.MaxValue) throw new WireFormatException($"dictionary key out of range at byte {reader.TokenStartIndex}");
        return (int)number;
    }

    /// <summary>A 64-bit integer dictionary key: its decimal text in quotes.</summary>
    public static long Int64Key(ref WireReader reader)
    {
        if (!reader.ValueIsEscaped)
        {
            var span = reader.ValueSpan;
            // The parser stops at the first non-digit and still succeeds, so "12x" gives 12 with
            // two of three bytes consumed; comparing the lengths rejects it.
            if (Utf8Parser.TryParse(span, out long value, out int consumed) && consumed == span.Length && span.Length > 0) return value;
        }
        else if (long.TryParse(reader.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            return value;
        }
        throw new WireFormatException($"dictionary key is not an integer at byte {reader.TokenStartIndex}");
    }
}
