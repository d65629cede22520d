using System.Globalization;
using Ludo.ScreenCheck;

// Checks the tour's screenshots: every expected picture exists and is not blank, and the board
// shows the four yard colours where the game laid its yards out ("board-homes.txt", written by the
// tour beside the pictures: one line per yard, "colour x y halfSize" in picture pixels, the colour
// counted red 0, green 1, yellow 2, blue 3). All four colours must be listed.
// Prints one line per check and a closing "screens: N passed, N failed"; exits with the failures.

string folder = args.Length > 0 ? args[0] : "artifacts/screens";
string[] shots = args.Length > 1 ? args[1..] : ["splash.png", "loading.png", "offline-setup.png", "board.png", "result.png"];
(string Name, byte R, byte G, byte B)[] yards = [("red", 0xE5, 0x39, 0x35), ("green", 0x43, 0xA0, 0x47), ("yellow", 0xFD, 0xD8, 0x35), ("blue", 0x1E, 0x88, 0xE5)];
const double MinDeviation = 6; // luminance standard deviation; the bare background gradient stays under 2

int passed = 0, failed = 0;
void Report(bool ok, string line)
{
    Console.WriteLine((ok ? "  ok   " : "  FAIL ") + line);
    if (ok) passed++; else failed++;
}

foreach (var name in shots)
{
    var path = Path.Combine(folder, name);
    if (!File.Exists(path))
    {
        Report(false, $"{name}: missing");
        continue;
    }
    Picture picture;
    try { picture = Png.Read(path); }
    catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException)
    {
        Report(false, $"{name}: unreadable ({e.Message})");
        continue;
    }
    var deviation = Measure.LuminanceDeviation(picture);
    Report(deviation >= MinDeviation, string.Create(CultureInfo.InvariantCulture,
        $"{name}: {picture.Width}x{picture.Height}, luminance deviation {deviation:0.0}{(deviation >= MinDeviation ? "" : " (blank)")}"));

    if (name != "board.png") continue;
    var homesFile = Path.Combine(folder, "board-homes.txt");
    if (!File.Exists(homesFile))
    {
        Report(false, "board.png: board-homes.txt missing, yard colours not checked");
        continue;
    }
    var seen = new HashSet<int>();
    foreach (var line in File.ReadAllLines(homesFile))
    {
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length != 4 || !int.TryParse(f[0], CultureInfo.InvariantCulture, out var colour) || colour is < 0 or > 3
            || !float.TryParse(f[1], CultureInfo.InvariantCulture, out var x) || !float.TryParse(f[2], CultureInfo.InvariantCulture, out var y)
            || !float.TryParse(f[3], CultureInfo.InvariantCulture, out var half))
        {
            Report(false, $"board-homes.txt: unreadable line \"{line}\"");
            continue;
        }
        seen.Add(colour);
        var want = yards[colour];
        var share = Measure.ShareNear(picture, x, y, half, (want.R, want.G, want.B));
        Report(share >= 0.5, string.Create(CultureInfo.InvariantCulture,
            $"board.png: {want.Name} yard at ({x:0},{y:0}): {share:P0} of its rim in #{want.R:X2}{want.G:X2}{want.B:X2}"));
    }
    Report(seen.Count == 4, $"board.png: {seen.Count} of the 4 yard colours laid out");
}

Console.WriteLine($"screens: {passed} passed, {failed} failed");
return Math.Min(failed, 100);
