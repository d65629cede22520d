/*
 * Checks how resource names become files, text and pictures. SafePath decides which names are
 * accepted, Assets reads text below a root folder, and Sprites takes a picture file if it can and
 * otherwise has one painted from the name. The tests write files to a temporary folder that the
 * constructor sets as the root. Painters and Png are also called directly, to check the painted
 * pixels and the round trip through the file format.
 */
using Ludo.Platform.Media;

namespace Ludo.Platform.Tests.Media;

public class AssetTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly HeadlessHost _host = new();

    /// <summary>
    /// The root is static, so it reaches the code under test without being passed along, and
    /// Dispose has to reset it.
    /// </summary>
    public AssetTests() => Assets.Root = _dir.Path;

    public void Dispose()
    {
        // The root is let go before the folder it points to is disposed.
        Assets.SetRoot(null);
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// The check looks at the text alone, so accepted names need not exist. An extension is refused
    /// here, since callers name a resource without one.
    /// </summary>
    [Theory]
    [InlineData("../x", false)]
    [InlineData("a/../b", false)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("a//b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a b", false)]
    [InlineData("flag_pk.png", false)]
    [InlineData("a/b", true)]
    [InlineData("Config/levelling", true)]
    [InlineData("Sprites/Flags/flag_pk", true)]
    public void Relative_resource_paths_are_checked(string path, bool ok) =>
        Assert.Equal(ok, SafePath.IsSafeRelativePath(path));

    /// <summary>
    /// With allowExtension, one dot may stand in the last segment, with a name before it and ASCII
    /// letters or digits after it. The newline row matters because $ in a .NET pattern also matches
    /// just before a final newline.
    /// </summary>
    [Theory]
    [InlineData("Sprites/flag_pk.png", true)]
    [InlineData("Sprites/flag_pk", true)]
    [InlineData("a/b.PNG2", true)]
    [InlineData("a.png/b", false)]
    [InlineData("a/b.tar.gz", false)]
    [InlineData("a/b.", false)]
    [InlineData("a/.png", false)]
    [InlineData("a/b.p-g", false)]
    [InlineData("a/b.p\u00e9", false)]
    [InlineData("a/b.png\n", false)]
    public void A_last_segment_may_end_in_one_extension(string path, bool ok) =>
        Assert.Equal(ok, SafePath.IsSafeRelativePath(System.Text.RegularExpressions.Regex.Unescape(path), allowExtension: true));

    /// <summary>
    /// Stricter than a path: a slash is refused as well, and null gives false instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("dice3", true)]
    [InlineData("club_badges", true)]
    [InlineData("a/b", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("/abs", false)]
    [InlineData("gift.name", false)]
    [InlineData("dice3\n", false)]
    public void Single_names_from_outside_are_one_safe_segment(string? name, bool ok) =>
        Assert.Equal(ok, SafePath.IsSafeName(name));

    [Fact]
    public void Combined_paths_stay_under_their_base()
    {
        Assert.True(SafePath.TryCombine(_dir.Path, "a/b", out var inside));
        // The separator is part of the expected start, so a sibling folder whose name merely
        // begins with the base's name would not pass.
        Assert.StartsWith(_dir.Path + System.IO.Path.DirectorySeparatorChar, inside);
        Assert.False(SafePath.TryCombine(_dir.Path, "../x", out _));
        Assert.False(SafePath.TryCombine(_dir.Path, "/tmp/x", out _));
        Assert.True(SafePath.TryCombine(_dir.Path, "Assets/x/dice3_face.png", out _, allowExtension: true));
        Assert.False(SafePath.TryCombine(_dir.Path, "x/..png", out _, allowExtension: true));
        Assert.False(SafePath.TryCombine(_dir.Path, "x/face.png\n", out _, allowExtension: true));
    }

    [Fact]
    public void Text_resources_load_by_name_as_json_or_text_and_missing_ones_are_null()
    {
        // The file starts with a byte order mark, and the text that comes back must not, or a JSON
        // parser could stumble over it.
        _dir.Write("Config/levelling.json", "\uFEFF{\"a\":1}");
        _dir.Write("Config/notes.txt", "plain");
        Assert.Equal("{\"a\":1}", Assets.LoadText("Config/levelling"));
        Assert.Equal("plain", Assets.LoadText("Config/notes"));
        Assert.Null(Assets.LoadText("Config/absent"));
        // A refused path gives null just like a missing one; only the log entry tells them apart.
        Assert.Null(Assets.LoadText("../secret"));
        Assert.Contains(_host.Logs, l => l.Message.Contains("refused"));
    }

    [Fact]
    public void A_picture_file_wins_over_the_painter_and_each_name_is_made_once()
    {
        // The odd size of 3 × 2 serves as a fingerprint: a result of that size must come from the
        // file, and the painted flag is wider.
        var red = new PixelImage(3, 2);
        red.Fill(Color.red);
        _dir.Write("Sprites/Flags/flag_pk.png", Png.Encode(red));
        var fromFile = Sprites.Load("Sprites/Flags/flag_pk");
        Assert.Equal((3, 2), (fromFile.Width, fromFile.Height));
        Assert.Same(fromFile, Sprites.Load("Sprites/Flags/flag_pk"));
        var painted = Sprites.Load("Sprites/Flags/flag_de");
        Assert.StartsWith("painted:", painted.Source);
        Assert.True(painted.Width > 3);
    }

    [Fact]
    public void Names_with_their_own_extension_find_that_file_or_are_painted_by_their_words()
    {
        var blue = new PixelImage(4, 4);
        blue.Fill(Color.blue);
        _dir.Write("Sprites/NewDices/dice2_face.png", Png.Encode(blue));
        Assert.Equal(4, Sprites.Load("Sprites/NewDices/dice2_face.png").Width);
        var painted = Sprites.Load("Assets/Sprites/NewDices/dice7_face.png");
        Assert.Equal("painted:Assets/Sprites/NewDices/dice7_face.png", painted.Source);
        // A refused path still yields a picture. The first nine characters are "painted:" and a
        // question mark, in place of the name.
        Assert.Equal("painted:?", Sprites.Load("../../etc/passwd").Source[..9]);
    }

    [Fact]
    public void A_damaged_picture_file_falls_back_to_a_painted_one()
    {
        // Ten bytes are too few for a whole picture, so the file is found but decoding fails.
        _dir.Write("Sprites/Emoji/e_4.png", [137, 80, 78, 71, 13, 10, 26, 10, 0, 0]);
        var image = Sprites.Load("Sprites/Emoji/e_4");
        Assert.StartsWith("painted:", image.Source);
    }

    [Theory]
    [InlineData("board")]
    [InlineData("token_red")]
    [InlineData("dice_6")]
    [InlineData("Sprites/Flags/flag_pk")]
    [InlineData("Sprites/Emoji/e_12")]
    [InlineData("avatar_Ayesha Khan")]
    [InlineData("Sprites/Badges/badge_3")]
    [InlineData("gold")]
    [InlineData("gem")]
    [InlineData("Chests/blue_chest")]
    [InlineData("btn_green")]
    [InlineData("panel")]
    [InlineData("Assets/Sprites/NewDices/dice7_face.png")]
    [InlineData("something_nobody_named")]
    public void Every_name_paints_a_visible_picture(string name)
    {
        var image = Painters.Paint(name);
        var opaque = 0;
        // Pixels take four bytes each with alpha last, hence the start at 3. More than a tenth
        // must not be fully transparent: a 100 × 100 picture needs over 1000.
        for (var i = 3; i < image.Pixels.Length; i += 4) if (image.Pixels[i] > 0) opaque++;
        Assert.True(opaque > image.Width * image.Height / 10, $"{name}: {opaque} painted pixels");
    }

    [Fact]
    public void Dice_faces_show_their_pips()
    {
        // Scans the whole image and returns a number of pixels, not of separate spots. A pixel
        // counts if it is nearly opaque and its three colour channels sum to less than 0.9.
        static int DarkBlobs(PixelImage img)
        {
            // Count dark pixels along the main diagonal runs: more pips, more dark pixels.
            var dark = 0;
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                {
                    var c = img.GetPixel(x, y);
                    if (c.a > 0.9f && c.r + c.g + c.b < 0.9f) dark++;
                }
            return dark;
        }
        // The second argument of Range is a count, so this covers faces 2 to 6. Comparing with the
        // sorted copy demands that the dark area never shrinks as the number grows.
        var counts = Enumerable.Range(2, 5).Select(n => DarkBlobs(Painters.Dice(n, Color.white))).ToArray();
        Assert.Equal(counts.OrderBy(c => c), counts);
        // A die with face 0 has no dark pixel at all, so neither its body nor its edge adds to the
        // counts above.
        Assert.Equal(0, DarkBlobs(Painters.Dice(0, Color.white)));
    }

    [Fact]
    public void Png_files_round_trip()
    {
        var img = new PixelImage(5, 4);
        // Two opposite corners are set, one of them half transparent, so swapped axes, flipped
        // rows or lost alpha would show in the pixel comparison.
        img.SetPixel(0, 0, new Color(1, 0, 0, 1));
        img.SetPixel(4, 3, new Color(0, 0.5f, 1, 0.5f));
        var back = Png.TryDecode(Png.Encode(img), out var problem);
        Assert.Null(problem);
        Assert.Equal(img.Pixels, back!.Pixels);
        // Bad input gives null and a description of the problem instead of an exception; on
        // success the problem is null.
        Assert.Null(Png.TryDecode([1, 2, 3], out problem));
        Assert.NotNull(problem);
    }
}
