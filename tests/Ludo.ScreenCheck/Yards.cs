using System.Globalization;

namespace Ludo.ScreenCheck;

/// <summary>
/// The board shows the four yard colours where the game laid its yards out: "board-homes.txt",
/// written by the tour beside the picture, has one line per yard, "colour x y halfSize" in picture
/// pixels, the colour counted red 0, green 1, yellow 2, blue 3. All four colours must be listed.
/// </summary>
public static class Yards
{
    static readonly (string Name, byte R, byte G, byte B)[] Colours =
        [("red", 0xE5, 0x39, 0x35), ("green", 0x43, 0xA0, 0x47), ("yellow", 0xFD, 0xD8, 0x35), ("blue", 0x1E, 0x88, 0xE5)];

    public static void Check(Picture picture, string homesFile, Action<bool, string> report)
    {
        if (!File.Exists(homesFile))
        {
            report(false, $"board.png: {Path.GetFileName(homesFile)} missing, yard colours not checked");
            return;
        }
        var seen = new HashSet<int>();
        foreach (var line in File.ReadAllLines(homesFile))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 4 || !int.TryParse(f[0], CultureInfo.InvariantCulture, out var colour) || colour is < 0 or > 3
                || !float.TryParse(f[1], CultureInfo.InvariantCulture, out var x) || !float.TryParse(f[2], CultureInfo.InvariantCulture, out var y)
                || !float.TryParse(f[3], CultureInfo.InvariantCulture, out var half))
            {
                report(false, $"{Path.GetFileName(homesFile)}: unreadable line \"{line}\"");
                continue;
            }
            seen.Add(colour);
            var want = Colours[colour];
            var share = Measure.ShareNear(picture, x, y, half, (want.R, want.G, want.B));
            report(share >= 0.5, string.Create(CultureInfo.InvariantCulture,
                $"board.png: {want.Name} yard at ({x:0},{y:0}): {share:P0} of its rim in #{want.R:X2}{want.G:X2}{want.B:X2}"));
        }
        report(seen.Count == 4, $"board.png: {seen.Count} of the 4 yard colours laid out");
    }
}
