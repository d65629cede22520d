using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ludo.ScreenCheck;

/// <summary>
/// Finds localisation tags shown as they stand instead of their text. A shown text (trimmed) is a
/// bare tag when
/// <list type="number">
/// <item>it is a key of the shipped table made of its English words run together, shown without
/// the spaces between them ("TEAMUP" for "Team Up", "4PLAYERS" for "4 Players"); a key shown as
/// the words it stands for reads as words, in any case and without its punctuation ("CLOSE" for
/// "Close", "CONNECTING" for "Connecting..."), and so does a key that is a word of its own
/// ("LOBBY" for "In the lobby");</item>
/// <item>or it is one upper-case token joined by underscores ("NOT_ENOUGH_GEMS"), whether the table
/// has it or not: such a token never reads as words, and a tag missing from the table shows just so;</item>
/// <item>or one of its words is such a token that is a key of the table ("Reward: DAILY_BONUS").</item>
/// </list>
/// </summary>
public static partial class BareTags
{
    static readonly string TablePath = Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json");

    /// <summary>The game's locale table ("tags": objects of a key "k" and texts per language, "en" the English), copied beside the program.</summary>
    static readonly Lazy<Dictionary<string, string>> Table = new(() => ReadTable(File.ReadAllText(TablePath)));

    /// <summary>Each key of the table with its English text; a key listed twice keeps its first text.</summary>
    public static Dictionary<string, string> ReadTable(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("tags", out var tags) || tags.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException("the locale table has no \"tags\" list");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var tag in tags.EnumerateArray())
        {
            if (tag.ValueKind != JsonValueKind.Object || !tag.TryGetProperty("k", out var k) || k.GetString() is not { Length: > 0 } key) continue;
            table.TryAdd(key, tag.TryGetProperty("en", out var en) && en.ValueKind == JsonValueKind.String ? en.GetString()! : "");
        }
        return table;
    }

    [GeneratedRegex("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$")]
    private static partial Regex Token();

    [GeneratedRegex(@"[A-Za-z0-9_]+")]
    private static partial Regex Words();

    /// <summary>Whether the text, shown as it is, is or holds a bare tag.</summary>
    public static bool IsBare(string text)
    {
        var t = text.Trim();
        if (t.Length == 0) return false;
        var table = Table.Value;
        if (table.TryGetValue(t, out var english) && Squashed(english) == Squashed(t) && Spaced(english) != Spaced(t))
            return true;
        if (Token().IsMatch(t)) return true;
        return Words().Matches(t).Any(w => w.Value != t && Token().IsMatch(w.Value) && table.ContainsKey(w.Value));
    }

    /// <summary>The letters and digits, in lower case.</summary>
    static string Squashed(string text) => new(text.Where(char.IsLetterOrDigit).Select(char.ToLowerInvariant).ToArray());

    /// <summary>The letters, digits and single spaces between words, in lower case.</summary>
    static string Spaced(string text) =>
        string.Join(' ', new string(text.Select(c => char.IsLetterOrDigit(c) ? char.ToLowerInvariant(c) : ' ').ToArray()).Split(' ', StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The shown texts that are bare tags, as "path = text".</summary>
    public static List<string> Among(IEnumerable<(string path, string text)> shown) =>
        shown.Where(s => IsBare(s.text)).Select(s => $"{s.path} = {s.text}").ToList();
}
