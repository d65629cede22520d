/*
 * Guards the translation table against faults a player would see: missing columns, duplicate tags,
 * lost placeholders, the wrong script, Arabic letters without a joined form and tags used in code
 * but absent from the table. The checks on content share Shipped, which is parsed on first use,
 * while the check on column keys reads the raw JSON. The source scan climbs from the test output
 * folder to the repository root and runs a regex over the client sources; a separate test tries
 * that regex on sample code.
 */
using System.Text.RegularExpressions;
using Ludo.Client.Core.Locale;
using Ludo.Client.Wire.User;

namespace Ludo.Client.Tests.Core.Locale;

/// <summary>Checks the shipped table "Config/locale" (assets/Config/locale.json).</summary>
public partial class LocaleTableTests
{
    /// <summary>
    /// The path starts at the test output folder, so the build has to copy the assets there.
    /// </summary>
    static readonly string AssetPath = Path.Combine(AppContext.BaseDirectory, "assets", "Config", "locale.json");

    /// <summary>
    /// Lazy also keeps an exception thrown by its factory, so a table that does not parse fails
    /// each test that uses it with this same message.
    /// </summary>
    static readonly Lazy<List<LocaleTag>> Shipped = new(() =>
        LocaleConfigReader.Read(File.ReadAllText(AssetPath))?.localeTags ?? throw new InvalidDataException("locale.json does not parse"));

    /// <summary>
    /// Null columns become empty text, so the caller can report the tag and column that lack a text
    /// instead of stopping on a null.
    /// </summary>
    static IEnumerable<(string Column, string Text)> Columns(LocaleTag t) =>
    [
        ("en", t.english ?? ""), ("ur", t.urdu ?? ""), ("ar", t.arabic ?? ""), ("nl", t.dutch ?? ""),
        ("es", t.spanish ?? ""), ("pt", t.portguese ?? ""), ("in", t.indonesian ?? ""),
    ];

    [Fact]
    public void The_table_parses_and_every_row_has_all_seven_columns()
    {
        var tags = Shipped.Value;
        // Without a minimum size an empty table would pass, since the loop below would have
        // nothing to check.
        Assert.True(tags.Count > 100);
        foreach (var tag in tags)
        {
            Assert.False(string.IsNullOrWhiteSpace(tag.key));
            foreach (var (column, text) in Columns(tag))
                Assert.True(!string.IsNullOrWhiteSpace(text), $"{tag.key} has no \"{column}\" text");
        }
    }

    [Fact]
    public void Every_row_in_the_file_carries_exactly_the_seven_column_keys()
    {
        // The reader leaves a missing key empty; here the raw JSON is checked for the keys themselves.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(AssetPath));
        foreach (var row in doc.RootElement.GetProperty("tags").EnumerateArray())
        {
            var keys = row.EnumerateObject().Select(p => p.Name).ToArray();
            // This compares sequences, so an extra, missing, repeated or reordered key fails as
            // well.
            Assert.Equal(["k", .. LocaleConfigReader.ColumnKeys], keys);
        }
    }

    [Fact]
    public void No_tag_appears_twice()
    {
        // The lookup lets the later entry win, so a duplicate would silently hide the earlier
        // text.
        var dups = Shipped.Value.GroupBy(t => t.key).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(dups);
    }

    static readonly string[] Placeholders = ["COUNT", "XYZ", "TIME_LEFT", "STATE", "TYPE", "GEM_COUNT", "LEV_NO", "TIME", "X"];

    /// <summary>
    /// The lookarounds accept a word only when no capital letter or underscore touches it.
    /// "GEM_COUNT" therefore does not also count as "COUNT", nor "XYZ" as "X". A new placeholder is
    /// checked only once it is added to the list above.
    /// </summary>
    static HashSet<string> PlaceholdersIn(string text) =>
        Placeholders.Where(p => Regex.IsMatch(text, $@"(?<![A-Z_]){p}(?![A-Z_])")).ToHashSet();

    [Fact]
    public void Translations_keep_the_placeholder_words_of_the_English_text()
    {
        foreach (var tag in Shipped.Value)
        {
            // Sets are compared, so a translation may reorder or repeat placeholders but may not
            // drop or add one. A translated COUNT would stay unfilled, because replacement looks
            // for the exact word.
            var expected = PlaceholdersIn(tag.english ?? "");
            foreach (var (column, text) in Columns(tag))
                Assert.True(expected.SetEquals(PlaceholdersIn(text)), $"{tag.key} \"{column}\": placeholders differ from English");
        }
    }

    [Fact]
    public void Arabic_texts_are_in_Arabic_script_and_Urdu_texts_in_Latin_letters()
    {
        // Urdu is shown with the Latin fonts and never shaped, so its column is written in Roman Urdu.
        foreach (var tag in Shipped.Value)
        {
            // A row whose Arabic text equals the English one is exempt from the script check.
            if (tag.arabic != tag.english)
                Assert.True(AppLangHelper.HasArabicCharacters(tag.arabic!), $"{tag.key}: Arabic column has no Arabic letters");
            Assert.False(AppLangHelper.HasArabicCharacters(tag.urdu), $"{tag.key}: Urdu column must be in Latin letters");
        }
    }

    [Fact]
    public void Every_Arabic_letter_of_the_table_gets_a_presentation_form()
    {
        foreach (var tag in Shipped.Value)
        {
            var shaped = ArabicShaper.Shape(tag.arabic);
            // Shaping should replace the base letters U+0620 to U+06FF with presentation forms, so
            // any letter still in that range was missed. U+0640 is only a stretching stroke and is
            // left out; marks and digits drop out through IsLetter.
            var left = shaped.EnumerateRunes().Where(r => r.Value is >= 0x0620 and <= 0x06FF and not 0x0640 && char.IsLetter(r.ToString(), 0)).ToList();
            Assert.True(left.Count == 0, $"{tag.key}: unshaped letters {string.Join(" ", left.Select(r => r.Value.ToString("X4")))}");
        }
    }

    [Fact]
    public void The_fast_chat_phrases_all_have_texts()
    {
        var keys = Shipped.Value.Select(t => t.key).ToHashSet();
        Assert.All(AppLangHelper.fastStr, tag => Assert.Contains(tag, keys));
    }

    // Literal tags handed to the lookup: GetLocaleString("TAG" ...), SetLocaleText("TAG") and
    // labels declared with localeTag = "TAG".
    [GeneratedRegex("""(?:\b(?:GetLocaleString|SetLocaleText)\(\s*|\blocaleTag\s*=\s*)"((?:[^"\\]|\\.)*)"(?=\s*[,);}])""")]
    private static partial Regex LiteralTagCall();

    /// <summary>
    /// Walks up from the output folder to the first folder holding Ludo.slnx, so the scan needs to
    /// run inside a checkout and throws elsewhere.
    /// </summary>
    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ludo.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Ludo.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_literal_tag_in_the_client_code_is_in_the_table()
    {
        var keys = Shipped.Value.Select(t => t.key).ToHashSet();
        var src = Path.Combine(RepoRoot(), "src", "Ludo.Client");
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build output; the separators on both sides make sure that only a folder named
            // exactly obj matches.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            foreach (System.Text.RegularExpressions.Match m in LiteralTagCall().Matches(File.ReadAllText(file)))
            {
                // The regex captures the literal as written in source, so escapes are resolved
                // before the comparison: ESC\"APED becomes ESC"APED.
                var tag = Regex.Unescape(m.Groups[1].Value);
                // These two values are not table tags, so their absence is no error.
                if (tag is "" or LocaleBinding.FromDesignText) continue;
                if (!keys.Contains(tag)) missing.Add($"{Path.GetRelativePath(src, file)}: \"{tag}\"");
            }
        }
        Assert.True(missing.Count == 0, "Tags missing from assets/Config/locale.json:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_scan_finds_literal_tags_in_code()
    {
        var code = """
            label.SetLocaleText("OKAY");
            var s = LocaleManager.Instance.GetLocaleString("UNDO_LEFT", "COUNT", n.ToString());
            var t = mgr.GetLocaleString(variable);
            new SceneObject("heading") { new Text(), new Locale { localeTag = "LEAVE_CLUB" } };
            var u = mgr.GetLocaleString("ESC\"APED");
            """;
        var found = LiteralTagCall().Matches(code).Select(m => m.Groups[1].Value).ToArray();
        // The variable argument is not found because it has no quote, and "COUNT" is not found
        // because only the first argument is read. The escaped quote stays raw here, since
        // unescaping is left to the caller.
        Assert.Equal(["OKAY", "UNDO_LEFT", "LEAVE_CLUB", "ESC\\\"APED"], found);
    }
}
