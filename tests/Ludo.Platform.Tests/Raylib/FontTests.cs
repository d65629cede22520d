using Ludo.Platform.Raylib.Fonts;
using Ludo.Platform.Ui;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>Skipped, with the reason, when the Noto and FreeFont packages are not installed.</summary>
public sealed class FontsFactAttribute : FactAttribute
{
    public const string Noto = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";

    public FontsFactAttribute()
    {
        if (!File.Exists(Noto)) Skip = "Needs fonts-noto-core (and fonts-freefont-ttf); .ci/run installs them.";
    }
}

public class FontTests
{
    static readonly FontLibrary Library = new();

    [FontsFact]
    public void Each_script_gets_a_face_that_has_it()
    {
        var cases = new (int cp, string stemPart)[]
        {
            ('A', "NotoSans"), ('Ж', "NotoSans"), (0x0627, "Arabic"), (0xFB50, "Arabic"), (0xFDF2, "Arabic"), (0xFE8D, "Arabic"),
            (0xFEFB, "Arabic"), (0x0915, "Devanagari"), (0x0995, "Bengali"), (0x0E01, "Thai"),
        };
        foreach (var (cp, part) in cases)
        {
            var face = Library.FaceFor(Font.Default, cp, false);
            Assert.NotNull(face);
            Assert.Contains(part, face!.stem, StringComparison.Ordinal);
            Assert.True(face.Has(cp));
        }
    }

    [FontsFact]
    public void The_game_font_names_map_to_installed_faces_and_bold_finds_a_bold_face()
    {
        Assert.True(Library.FaceFor(Font.Get("Font/luckiest"), 'A', false)!.isBold);
        Assert.True(Library.FaceFor(Font.Default, 'A', true)!.isBold);
        Assert.False(Library.FaceFor(Font.Get("Font/Montserrat"), 'a', false)!.isBold);
        Assert.Contains("Arabic", Library.FaceFor(Font.Get("Font/Mirza-Bold"), 0x0628, false)!.stem, StringComparison.Ordinal);
        Assert.Contains("Bengali", Library.FaceFor(Font.Get("Font/NotoSansBengali-Black"), 0x0995, false)!.stem, StringComparison.Ordinal);
        Assert.Contains("Devanagari", Library.FaceFor(Font.Get("Font/NotoSansDevanagari-SemiCondensedBlack"), 0x0915, false)!.stem, StringComparison.Ordinal);
        Assert.NotNull(Library.FaceFor(Font.Get("Font/no-such-font"), 'A', false));   // unknown names fall back to the usual faces
    }

    [FontsFact]
    public void Measurement_uses_the_fonts_own_advances()
    {
        var m = new FontTextMeasurer(Library);
        Assert.True(m.Advance(Font.Default, 'W', 30, false) > 2 * m.Advance(Font.Default, 'i', 30, false));
        Assert.Equal(0, m.Advance(Font.Default, 0x0301, 30, false));
        Assert.Equal(0, m.Advance(Font.Default, 0x093F + 2, 30, false));   // U+0941, a Devanagari vowel sign below
        Assert.InRange(m.LineHeight(Font.Default, 30), 30, 50);
        Assert.True(m.Advance(Font.Default, 'A', 30, true) > m.Advance(Font.Default, 'A', 30, false));
    }

    [Fact]
    public void Broken_font_files_are_refused_and_no_fonts_means_no_face()
    {
        var dir = Directory.CreateTempSubdirectory("ludo-fonts-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, "NotoSans-Regular.ttf"), [0, 1, 0, 0, 0, 9, 1, 2, 3]);
            File.WriteAllText(Path.Combine(dir.FullName, "readme.txt"), "not a font");
            Assert.Null(FontFace.Load(Path.Combine(dir.FullName, "NotoSans-Regular.ttf"), out var problem));
            Assert.NotNull(problem);
            var lib = new FontLibrary([dir.FullName, Path.Combine(dir.FullName, "missing")]);
            Assert.Equal(1, lib.fileCount);
            Assert.Null(lib.FaceFor(Font.Default, 'A', false));
            Assert.False(lib.hasAnyFace);
            var m = new FontTextMeasurer(lib);
            Assert.True(m.Advance(Font.Default, 'A', 20, false) > 0);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
