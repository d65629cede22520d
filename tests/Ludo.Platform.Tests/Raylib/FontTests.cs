/*
 * Checks how FontLibrary chooses a font face for a character, how FontDiscovery adds one through
 * fontconfig, how FontTextMeasurer measures with the result, and how FontFace refuses broken
 * files. Tests marked FontsFact use the installed fonts and are skipped where those are missing,
 * while the test of broken files writes its own and runs anywhere. Lookups that need just the
 * usual fonts share one static library. The tests of discovery build their own, because a font
 * added for one character then serves later lookups too.
 */
using Ludo.Platform.Raylib.Fonts;
using Ludo.Platform.Ui;
using Xunit.Sdk;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>Skipped, with the reason, when the Noto and FreeFont packages are not installed.</summary>
[XunitTestCaseDiscoverer("Ludo.Platform.Tests.Support.SkipNoteFactDiscoverer", "Ludo.Platform.Tests")]
public sealed class FontsFactAttribute : FactAttribute
{
    public const string Noto = "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";

    public FontsFactAttribute()
    {
        // Setting Skip makes xUnit report the test as skipped with this text instead of running
        // it. The presence of this one file stands for both packages.
        if (!File.Exists(Noto)) Skip = "Needs fonts-noto-core (and fonts-freefont-ttf); .ci/run installs them.";
    }
}

public class FontTests
{
    static readonly FontLibrary Library = new();

    [FontsFact]
    public void A_character_the_fixed_list_lacks_takes_the_font_fontconfig_finds_and_the_present_fonts_stay_first()
    {
        // Khmer, Myanmar, Chinese, Japanese, Korean: whichever this machine has a font for.
        var found = 0;
        foreach (var cp in new[] { 0x1780, 0x1000, 0x4E2D, 0x3042, 0xD55C })
        {
            var file = new FontDiscovery().FileFor(cp);
            // Passes over a character when fontconfig names no file, the file does not load, or
            // the face lacks the character, as this machine then offers nothing to compare with.
            if (file == null || FontFace.Load(file, out _) is not { } expected || !expected.Has(cp)) continue;
            // A new library for each character, so that a font added for an earlier one cannot
            // answer in place of discovery.
            var library = new FontLibrary();
            var face = library.FaceFor(Font.Default, cp, false);
            Assert.NotNull(face);
            Assert.Equal(file, face!.path);
            // Asked after the new font was added, this shows that the addition has not pushed
            // ahead of the Latin face.
            Assert.Contains("NotoSans", library.FaceFor(Font.Default, 'A', false)!.stem, StringComparison.Ordinal);
            found++;
        }
        // fonts-noto-core has Khmer and Myanmar; without fontconfig's tools there is nothing to ask.
        if (Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "fc-match"))) == true)
            Assert.True(found > 0, "fontconfig found no font for Khmer, Myanmar, Chinese, Japanese or Korean");
    }

    [FontsFact]
    public void Fontconfig_is_asked_once_a_block_and_only_a_font_that_has_the_character_is_added()
    {
        using var folder = new Ludo.Platform.Tests.Media.TempFolder();
        // The folder holds just this one font, so Arabic can be found only through discovery.
        File.CreateSymbolicLink(Path.Combine(folder.Path, "NotoSans-Regular.ttf"), FontsFactAttribute.Noto);
        var arabic = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf";
        var asked = new List<string>();
        var answer = FontsFactAttribute.Noto;
        // The lambda reads the captured variable at each call, so assigning it later changes what
        // fontconfig seems to say. The line break at the end must be stripped, or the paths
        // compared below would differ.
        var library = new FontLibrary([folder.Path]) { discovery = new FontDiscovery(pattern => { asked.Add(pattern); return answer + "\n"; }) };

        // The answer lacks the character: nothing is added, and the block is not asked again.
        Assert.Null(library.FaceFor(Font.Default, 0x0627, false));
        Assert.Null(library.FaceFor(Font.Default, 0x0628, false));
        // Both characters lie in one block, so the second lookup asks nothing. The pattern holds
        // the code point in hexadecimal without leading zeros: 0x0627 becomes 627.
        Assert.Equal([":charset=627"], asked);

        answer = arabic;
        Assert.Equal(arabic, library.FaceFor(Font.Default, 0xFE8D, false)?.path);   // another block
        Assert.Equal(arabic, library.FaceFor(Font.Default, 0x0628, false)?.path);   // the added font serves the first block too
        Assert.Equal("NotoSans-Regular", library.FaceFor(Font.Default, 'A', false)!.stem);

        // Without fontconfig it stops asking.
        var none = new FontLibrary([folder.Path]) { discovery = new FontDiscovery(pattern => { asked.Add(pattern); return null; }) };
        // The list is shared with the first library's discovery, so it is emptied before counting.
        // The two characters below lie in different blocks, yet one question is expected: a null
        // answer ends all asking, whereas an unsuitable font above ended it for one block.
        asked.Clear();
        Assert.Null(none.FaceFor(Font.Default, 0x0E01, false));
        Assert.Null(none.FaceFor(Font.Default, 0x1780, false));
        Assert.Single(asked);
    }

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
            // A matching file name is not enough; the face must really contain the character, or
            // it could not be drawn.
            Assert.True(face.Has(cp));
        }
    }

    [FontsFact]
    public void The_game_font_names_map_to_installed_faces_and_bold_finds_a_bold_face()
    {
        // The name alone leads to a bold face here, since the last argument does not ask for bold.
        // The next line is the reverse: the default font with bold asked for.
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
        // A combining accent is drawn over the letter before it, so it must not move the pen on.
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
            // Refusal means a null face together with a stated problem, not an exception. The file
            // of no bytes below must end the same way.
            Assert.Null(FontFace.Load(Path.Combine(dir.FullName, "NotoSans-Regular.ttf"), out var problem));
            Assert.NotNull(problem);
            File.WriteAllBytes(Path.Combine(dir.FullName, "Empty.ttf"), []);
            Assert.Null(FontFace.Load(Path.Combine(dir.FullName, "Empty.ttf"), out problem));
            Assert.NotNull(problem);
            var lib = new FontLibrary([dir.FullName, Path.Combine(dir.FullName, "missing")]);
            // Counts the two .ttf files, although neither can be loaded. The text file and the
            // folder that does not exist add nothing and raise no error.
            Assert.Equal(2, lib.fileCount);
            Assert.Null(lib.FaceFor(Font.Default, 'A', false));
            Assert.False(lib.hasAnyFace);
            var m = new FontTextMeasurer(lib);
            // Even without a face the measurer gives a character some width, so text does not
            // collapse to nothing on a machine without fonts.
            Assert.True(m.Advance(Font.Default, 'A', 20, false) > 0);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
