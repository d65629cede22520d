using System.Globalization;

namespace Ludo.ScreenCheck;

/// <summary>
/// The texts a picture shows, as the tour wrote them beside it ("home.png" has "home.texts.txt"): a
/// line per text drawn, "x y width height", its object path and the text, split by tabs, the rect in
/// picture pixels (top left origin), a line break in a text written as "\n". A picture fails when one
/// of its texts is a bare localisation tag (see <see cref="BareTags"/>), and the failure says where.
/// </summary>
public static class ShownTexts
{
    public const string Suffix = ".texts.txt";

    public static string FileOf(string picture) => Path.ChangeExtension(picture, null) + Suffix;

    /// <summary>One line of the file for a text drawn in the rect.</summary>
    public static string Line(float x, float y, float width, float height, string path, string text) =>
        string.Create(CultureInfo.InvariantCulture, $"{x:0} {y:0} {width:0} {height:0}\t{path.Replace('\t', ' ')}\t{text.Replace('\t', ' ').Replace("\n", "\\n", StringComparison.Ordinal)}");

    /// <summary>Checks the texts of the picture <paramref name="name"/> in <paramref name="folder"/>: one report for the picture, one more per bare tag.</summary>
    public static void Check(string folder, string name, Action<bool, string> report)
    {
        var file = Path.Combine(folder, FileOf(name));
        string[] lines;
        try { lines = File.ReadAllLines(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report(false, $"{name}: no texts beside it ({Path.GetFileName(file)}: {e.Message})");
            return;
        }
        var bare = new List<string>();
        int read = 0;
        foreach (var line in lines)
        {
            var fields = line.Split('\t');
            if (fields.Length != 3)
            {
                report(false, $"{Path.GetFileName(file)}: unreadable line \"{line}\"");
                continue;
            }
            read++;
            var text = fields[2].Replace("\\n", "\n", StringComparison.Ordinal);
            if (BareTags.IsBare(text)) bare.Add($"\"{fields[2]}\" at {fields[0]} ({fields[1]})");
        }
        report(bare.Count == 0, bare.Count == 0 ? $"{name}: {read} texts, no bare tag" : $"{name}: {bare.Count} bare tags");
        foreach (var b in bare) report(false, $"{name}: bare tag {b}");
    }
}
