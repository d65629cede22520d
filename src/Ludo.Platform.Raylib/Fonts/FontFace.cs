using System.Buffers.Binary;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// What layout needs from a TrueType or OpenType file, read from its tables without drawing anything:
/// which characters it has (cmap), their advances (hmtx) and the line metrics (hhea, head).
/// </summary>
public sealed class FontFace
{
    readonly byte[] _data;
    readonly List<(uint start, uint end, uint glyph, bool delta)> _ranges = [];
    int _numberOfHMetrics;
    int _hmtx;
    int _numGlyphs;

    FontFace(string path, byte[] data)
    {
        this.path = path;
        _data = data;
    }

    public string path { get; }
    public string stem => Path.GetFileNameWithoutExtension(path);
    public int unitsPerEm { get; private set; } = 1000;
    public int ascender { get; private set; }
    public int descender { get; private set; }
    public int lineGap { get; private set; }
    public bool isBold => stem.Contains("Bold", StringComparison.OrdinalIgnoreCase) || stem.Contains("Black", StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads a font file; null (with the reason) when it is missing, unreadable or not a single TrueType/OpenType font.</summary>
    public static FontFace? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            var data = File.ReadAllBytes(path);
            var face = new FontFace(path, data);
            if (!face.Parse(out problem)) return null;
            return face;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        catch (IndexOutOfRangeException)
        {
            problem = "truncated font file";
            return null;
        }
        catch (ArgumentOutOfRangeException)
        {
            problem = "truncated font file";
            return null;
        }
    }

    ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));

    bool Parse(out string? problem)
    {
        problem = null;
        if (_data.Length < 12) { problem = "not a font file"; return false; }
        var version = U32(0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
        {
            problem = "not a single TrueType/OpenType font";
            return false;
        }
        var numTables = U16(4);
        int cmap = -1, head = -1, hhea = -1, hmtx = -1, maxp = -1;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(_data, rec, 4);
            var offset = (int)U32(rec + 8);
            switch (tag)
            {
                case "cmap": cmap = offset; break;
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "maxp": maxp = offset; break;
            }
        }
        if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || maxp < 0) { problem = "a table the text layout needs is missing"; return false; }
        unitsPerEm = Math.Max(16, (int)U16(head + 18));
        ascender = S16(hhea + 4);
        descender = S16(hhea + 6);
        lineGap = S16(hhea + 8);
        _numberOfHMetrics = Math.Max(1, (int)U16(hhea + 34));
        _hmtx = hmtx;
        _numGlyphs = U16(maxp + 4);
        return ReadCmap(cmap, out problem);
    }

    bool ReadCmap(int cmap, out string? problem)
    {
        problem = null;
        var count = U16(cmap + 2);
        int best = -1, bestScore = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(rec);
            var encoding = U16(rec + 2);
            var offset = cmap + (int)U32(rec + 4);
            var format = U16(offset);
            var score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore) { bestScore = score; best = offset; }
        }
        if (best < 0) { problem = "no Unicode character map"; return false; }
        if (U16(best) == 12)
        {
            var groups = (int)U32(best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + g * 12;
                _ranges.Add((U32(at), U32(at + 4), U32(at + 8), false));
            }
        }
        else
        {
            var segX2 = U16(best + 6);
            var ends = best + 14;
            var starts = ends + segX2 + 2;
            var deltas = starts + segX2;
            var rangeOffsets = deltas + segX2;
            for (var s = 0; s < segX2 / 2; s++)
            {
                uint end = U16(ends + s * 2), start = U16(starts + s * 2);
                if (start == 0xFFFF) continue;
                var delta = S16(deltas + s * 2);
                var ro = U16(rangeOffsets + s * 2);
                if (ro == 0)
                {
                    _ranges.Add((start, end, (uint)(ushort)delta, true));
                }
                else
                {
                    // Glyphs come from the glyph index array: record each code point that maps to a glyph.
                    for (var c = start; c <= end; c++)
                    {
                        var at = rangeOffsets + s * 2 + ro + (int)(c - start) * 2;
                        if (at + 2 > _data.Length) break;
                        var gi = U16(at);
                        if (gi != 0) gi = (ushort)(gi + delta);
                        if (gi != 0) _ranges.Add((c, c, gi, false));
                    }
                }
            }
        }
        _ranges.Sort((a, b) => a.start.CompareTo(b.start));
        return true;
    }

    /// <summary>The glyph for a character, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        var cp = (uint)codepoint;
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            var r = _ranges[mid];
            if (cp < r.start) hi = mid - 1;
            else if (cp > r.end) lo = mid + 1;
            else
            {
                var g = r.delta ? (int)((cp + r.glyph) & 0xFFFF) : (int)(r.glyph + (cp - r.start));
                return g < _numGlyphs ? g : 0;
            }
        }
        return 0;
    }

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance of the character at the size (in the same units as the size).</summary>
    public float Advance(int codepoint, float size)
    {
        var g = GlyphIndex(codepoint);
        var i = Math.Min(g, _numberOfHMetrics - 1);
        var at = _hmtx + i * 4;
        if (at + 2 > _data.Length) return 0;
        return U16(at) * size / unitsPerEm;
    }

    /// <summary>Top to top distance of two lines at the size.</summary>
    public float LineHeight(float size) => (ascender - descender + lineGap) * size / unitsPerEm;

    public float Ascent(float size) => ascender * size / unitsPerEm;

    /// <summary>The ascent-to-descent height in ems (what Raylib calls the font's size).</summary>
    public float heightPerEm => ascender - descender > 0 ? (ascender - descender) / (float)unitsPerEm : 1;
}
