using System.IO.MemoryMappedFiles;
using HarfBuzzSharp;

namespace Ludo.Platform.Raylib.Fonts;

/// <summary>
/// One font file opened with HarfBuzz (mapped, not read into memory): which characters it has, its glyph
/// advances and line metrics, shaping, and glyph outlines for the rasteriser. The HarfBuzz font works in
/// font units (its scale is the em), so sizes are applied here.
/// </summary>
public sealed class FontFace
{
    FontFace(string path, Face face, HarfBuzzSharp.Font font)
    {
        // The HarfBuzz font holds the face and the face the file's blob.
        this.path = path;
        hb = font;
        unitsPerEm = Math.Max(16, face.UnitsPerEm);
        if (font.TryGetHorizontalFontExtents(out var e))
        {
            ascender = e.Ascender;
            descender = e.Descender;
            lineGap = e.LineGap;
        }
        if (ascender - descender <= 0)
        {
            ascender = (int)(unitsPerEm * 0.8f);
            descender = -(int)(unitsPerEm * 0.2f);
        }
    }

    public string path { get; }
    public string stem => Path.GetFileNameWithoutExtension(path);

    /// <summary>The library's number for the face (what placed glyphs carry).</summary>
    public int id { get; internal set; } = -1;

    public int unitsPerEm { get; }
    public int ascender { get; }
    public int descender { get; }
    public int lineGap { get; }
    public bool isBold => stem.Contains("Bold", StringComparison.OrdinalIgnoreCase) || stem.Contains("Black", StringComparison.OrdinalIgnoreCase);

    internal HarfBuzzSharp.Font hb { get; }

    /// <summary>Opens a font file; null (with the reason) when it is missing, unreadable, not a font, or has no outlines to draw.</summary>
    public static FontFace? Load(string path, out string? problem)
    {
        problem = null;
        Blob? blob = null;
        Face? face = null;
        try
        {
            if (!File.Exists(path)) { problem = "no such file"; return null; }
            blob = MappedBlob(path);
            face = new Face(blob, 0);
            if (face.GlyphCount <= 0) problem = "not a TrueType/OpenType font";
            else if (!HasOutlines(face)) problem = "it has no glyph outlines (a bitmap-only font)";
            if (problem != null)
            {
                face.Dispose();
                blob.Dispose();
                return null;
            }
            var font = new HarfBuzzSharp.Font(face);
            font.SetScale(face.UnitsPerEm, face.UnitsPerEm);
            return new FontFace(path, face, font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            face?.Dispose();
            blob?.Dispose();
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The file mapped read-only as a blob (HarfBuzz's own file call reads the whole file into the C heap
    /// where it cannot map it): only the pages of the tables in use come in, from the page cache.
    /// The mapping goes when HarfBuzz lets go of the blob.
    /// </summary>
    static unsafe Blob MappedBlob(string path)
    {
        MemoryMappedFile file;
        long length;
        // The length of the file opened (a link's target), not of the link.
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            length = stream.Length;
            if (length > int.MaxValue) throw new NotSupportedException("the font file is too large");
            file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
        MemoryMappedViewAccessor? view = null;
        var acquired = false;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            acquired = true;
            var start = (nint)(data + view.PointerOffset);
            return new Blob(start, (int)length, MemoryMode.ReadOnly, () =>
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                view.Dispose();
                file.Dispose();
            });
        }
        catch
        {
            if (acquired) view!.SafeMemoryMappedViewHandle.ReleasePointer();
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    static bool HasOutlines(Face face)
    {
        foreach (var t in face.Tables)
            if (t == GlyfTag || t == CffTag || t == Cff2Tag) return true;
        return false;
    }

    static readonly Tag GlyfTag = Tag.Parse("glyf");
    static readonly Tag CffTag = Tag.Parse("CFF ");
    static readonly Tag Cff2Tag = Tag.Parse("CFF2");

    /// <summary>The glyph for a character, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint) =>
        codepoint >= 0 && hb.TryGetNominalGlyph((uint)codepoint, out var g) ? (int)g : 0;

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance of the character at the size (in the same units as the size).</summary>
    public float Advance(int codepoint, float size) => GlyphAdvance(GlyphIndex(codepoint), size);

    public float GlyphAdvance(int glyph, float size) => hb.GetHorizontalGlyphAdvance((uint)Math.Max(0, glyph)) * size / unitsPerEm;

    /// <summary>Top to top distance of two lines at the size.</summary>
    public float LineHeight(float size) => (ascender - descender + lineGap) * size / unitsPerEm;

    public float Ascent(float size) => ascender * size / unitsPerEm;

    /// <summary>Hands the glyph's outline (font units, y up) to the builder.</summary>
    internal void DrawGlyph(int glyph, GlyphOutline into) => HarfBuzzDraw.Draw(hb, glyph, into);
}
