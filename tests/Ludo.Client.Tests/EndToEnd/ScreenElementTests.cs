using Ludo.ScreenCheck;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>The screen checker's test of a named element on small pictures: a dark page with a green button and a line of text.</summary>
public sealed class ScreenElementTests
{
    const int W = 100, H = 80;

    /// <summary>The page: dark violet; a flat green button at (10,10) 30x20; "text" (stripes) at (50,10) 40x20.</summary>
    static Picture Page()
    {
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                (byte r, byte g, byte b) c = (40, 20, 70);
                if (x is >= 10 and < 40 && y is >= 10 and < 30) c = (67, 160, 71);
                if (x is >= 50 and < 90 && y is >= 10 and < 30 && x % 4 < 2) c = (240, 240, 240);
                int i = (y * W + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, 255);
            }
        return new Picture(W, H, rgba);
    }

    [Theory]
    [InlineData(10, 10, 30, 20, true)] // the flat button: apart from its surroundings
    [InlineData(50, 10, 40, 20, true)] // the text: varies inside
    [InlineData(20, 45, 30, 20, false)] // the bare page where an element should be
    [InlineData(14, 14, 20, 12, false)] // inside the button, flat and like its surroundings
    [InlineData(90, 70, 40, 40, false)] // mostly off the picture
    public void An_element_passes_only_where_something_stands_apart_from_its_surroundings(float x, float y, float w, float h, bool drawn) =>
        Assert.Equal(drawn, Elements.Drawn(Page(), x, y, w, h, out _));

    [Fact]
    public void Element_lines_are_read_by_picture_and_a_missing_or_unreadable_one_fails()
    {
        using var folder = new Ludo.Client.Tests.Core.TempFolder();
        var file = Path.Combine(folder.Path, Elements.FileName);
        File.WriteAllLines(file, ["home.png one_vs_one 10 10 30 20", "home.png banner missing", "home.png gold 1 2", "store.png offers 50 10 40 20"]);
        var reports = new List<(bool ok, string line)>();
        var read = Elements.Read(file, (ok, line) => reports.Add((ok, line)));
        Assert.Equal(["home.png", "store.png"], read.Keys.Order(StringComparer.Ordinal));
        Elements.Check(Page(), "home.png", read["home.png"], (ok, line) => reports.Add((ok, line)));
        Assert.Equal([false, true, false], reports.Select(r => r.ok));
        Assert.Contains("banner not on the screen", reports[2].line, StringComparison.Ordinal);
    }
}
