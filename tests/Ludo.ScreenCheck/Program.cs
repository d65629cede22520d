using System.Globalization;
using Ludo.ScreenCheck;

// Checks the tour's screenshots, as listed in the manifest the tour writes beside them (one line per
// stop: its name, then its picture): every listed picture exists and is not blank, and pictures the
// checker knows get their own checks too (see Known), and pictures whose main elements the tour
// named in elements.txt are checked for those elements where the layout put them, and the texts the
// tour wrote beside each picture hold no bare localisation tag. Prints one line per check and a closing
// "screens: N passed, N failed"; exits with the failures.

if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Ludo.ScreenCheck MANIFEST   (the manifest.txt the tour writes beside its pictures)");
    return 64;
}
var manifest = args[0];
var folder = Path.GetDirectoryName(Path.GetFullPath(manifest))!;
const double MinDeviation = 6; // luminance standard deviation; the bare background gradient stays under 2

int passed = 0, failed = 0;
void Report(bool ok, string line)
{
    Console.WriteLine((ok ? "  ok   " : "  FAIL ") + line);
    if (ok) passed++; else failed++;
}

// The checks of pictures the checker knows, beyond "present and not blank".
var known = new Dictionary<string, Action<Picture>>
{
    ["board.png"] = board => Yards.Check(board, Path.Combine(folder, "board-homes.txt"), Report),
};

string[] lines;
try { lines = File.ReadAllLines(manifest); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Report(false, $"{manifest}: no manifest ({e.Message}); the tour wrote no pictures");
    lines = [];
}
// The screens whose main elements the tour must name.
string[] mustName = ["home.png", "store.png", "board.png"];
var elements = Elements.Read(Path.Combine(folder, Elements.FileName), Report);
var pictures = lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(f => f.Length > 0 && !f[0].StartsWith('#')).ToList();
if (lines.Length > 0 && pictures.Count == 0) Report(false, $"{manifest}: lists no pictures");

foreach (var fields in pictures)
{
    if (fields.Length != 2 || Path.GetFileName(fields[1]) != fields[1] || !fields[1].EndsWith(".png", StringComparison.Ordinal))
    {
        Report(false, $"{Path.GetFileName(manifest)}: unreadable line \"{string.Join(' ', fields)}\"");
        continue;
    }
    var name = fields[1];
    var path = Path.Combine(folder, name);
    if (!File.Exists(path))
    {
        Report(false, $"{name}: missing (stop \"{fields[0]}\" not reached)");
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
    ShownTexts.Check(folder, name, Report);
    if (known.TryGetValue(name, out var check)) check(picture);
    if (elements.TryGetValue(name, out var named)) Elements.Check(picture, name, named, Report);
    else if (mustName.Contains(name)) Report(false, $"{name}: its main elements are not in {Elements.FileName}");
}

Console.WriteLine($"screens: {passed} passed, {failed} failed");
return Math.Min(failed, 100);
