/*
 * Guards the names, defaults and storage place of the client's settings keys. The key list is read
 * from the constants of Prefs by reflection, so a new key takes part in the uniqueness and source
 * checks by itself, while the count and the table of texts have to be extended by hand. One test
 * also searches the client's source folder, so it needs the repository on disk and not just the
 * built assemblies.
 */
using System.Reflection;
using Ludo.Client.Account;

namespace Ludo.Client.Tests.Account;

public sealed class PrefsTests
{
    /// <summary>
    /// IsLiteral keeps constants only, and the string type leaves out the defaults, which are bool,
    /// int or long. A default of type string would be counted as a key.
    /// </summary>
    static readonly string[] Keys = typeof(Prefs)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    [Fact]
    public void There_are_35_keys_and_no_two_share_a_name_or_a_prefix()
    {
        Assert.Equal(35, Keys.Length);
        // Distinct catches equal texts, which the prefix check below would miss because it skips
        // any key equal to the prefix.
        Assert.Equal(Keys.Length, Keys.Distinct().Count());
        // A plain key that began with a prefix key would be read back as one of its entries.
        foreach (var prefix in Keys.Where(k => k.EndsWith("::", StringComparison.Ordinal)))
            Assert.DoesNotContain(Keys, k => k != prefix && k.StartsWith(prefix, StringComparison.Ordinal));
    }

    // Stored files are read back by these names: a changed text loses the setting.
    [Theory]
    [InlineData("Fbid", "fbid")]
    [InlineData("FbToken", "fb-token")]
    [InlineData("Name", "name")]
    [InlineData("UserId", "user-id")]
    [InlineData("PnToken", "pn-token")]
    [InlineData("Email", "email")]
    [InlineData("Sound", "sound")]
    [InlineData("Vibration", "vibration")]
    [InlineData("RoomId", "room-id")]
    [InlineData("TournamentId", "tournament-id")]
    [InlineData("RateDone", "rate-done")]
    [InlineData("DeepLinkId", "branch-id")]
    [InlineData("UndoCount", "undo-count")]
    [InlineData("UndoActive", "undo-active")]
    [InlineData("CurrLang", "curr-lang")]
    [InlineData("SelfPic", "self-pic")]
    [InlineData("PicClear", "pic-clear")]
    [InlineData("Notification", "notif")]
    [InlineData("DeviceId", "device-id")]
    [InlineData("StorePriceCheck", "price-check-time")]
    [InlineData("StorePrice", "price::")]
    [InlineData("ChatBlock", "cb::")]
    [InlineData("ReportBlock", "rb::")]
    [InlineData("CurrentPort", "cp")]
    [InlineData("ChatOption", "wchat")]
    [InlineData("DeepLinkReferrer", "ir")]
    [InlineData("SaveOfflineGame", "saveOfflineGame")]
    [InlineData("NewDiceCard", "ndc::")]
    [InlineData("TournamentPlayed", "tournament-played")]
    [InlineData("SentFirstGift", "sent-first-gift")]
    [InlineData("ClubStatusCheck", "club-status-time")]
    [InlineData("SaveClubStatus", "save-club-status")]
    [InlineData("ClubLang", "clubLang")]
    [InlineData("ClubCountry", "clubCountry")]
    [InlineData("ClubBadge", "clubBadge")]
    public void Each_field_holds_its_stored_key_text(string field, string key) =>
        Assert.Equal(key, typeof(Prefs).GetField(field)!.GetRawConstantValue());

    // A fresh install reads the switches as on, the rate prompt as unanswered and language 9.
    [Theory]
    [InlineData("SoundDefault", true)]
    [InlineData("VibrationDefault", true)]
    [InlineData("RateDoneDefault", false)]
    [InlineData("UndoActiveDefault", true)]
    [InlineData("CurrLangDefault", 9)]
    [InlineData("SelfPicDefault", 0L)]
    [InlineData("PicClearDefault", 0L)]
    [InlineData("NotificationDefault", true)]
    [InlineData("StorePriceCheckDefault", 0L)]
    [InlineData("ChatBlockDefault", 0)]
    [InlineData("ReportBlockDefault", 0)]
    [InlineData("ChatOptionDefault", true)]
    [InlineData("TournamentPlayedDefault", false)]
    [InlineData("SentFirstGiftDefault", false)]
    [InlineData("ClubStatusCheckDefault", 0L)]
    public void Readers_use_these_values_for_absent_keys(string field, object value) =>
        Assert.Equal(value, typeof(Prefs).GetField(field)!.GetRawConstantValue());

    // Each stored key's text is written once, in the key list; everything else names the field.
    // Keys that are plain words ("name", "sound", ...) are left out: the words are used for other things.
    [Fact]
    public void No_code_outside_the_key_list_writes_a_key_text()
    {
        // Climbs from the test's output folder to the one holding the solution file. At the top of
        // the drive Parent is null, which ends the loop and fails the assertion below.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ludo.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var src = Path.Combine(root.FullName, "src", "Ludo.Client");
        // A key is searched for if it has a hyphen, a double colon or a capital, such as
        // "undo-active", "cb::" or "clubLang". Short ones like "cp" and "ir" are left out.
        var keys = Keys.Where(k => k.Contains('-') || k.Contains("::", StringComparison.Ordinal) || k.Any(char.IsUpper)).ToArray();
        // Shows that the filter lets keys through; with an empty list the search would pass
        // without checking anything.
        Assert.Contains("undo-active", keys);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            // Skips build products under obj and the key list itself, where the texts belong.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || Path.GetFileName(file) == "Prefs.cs") continue;
            foreach (var line in File.ReadLines(file))
            {
                var code = line.TrimStart();
                // Only lines that are wholly a comment are skipped; a comment after code on the
                // same line is still searched.
                if (code.StartsWith("//", StringComparison.Ordinal)) continue;
                // The quotes on both sides make this match whole literals, so "cb::G123" does not
                // count as a use of "cb::".
                found.AddRange(keys.Where(k => code.Contains('"' + k + '"', StringComparison.Ordinal)).Select(k => $"{Path.GetRelativePath(src, file)}: {code}"));
            }
        }
        // The list of files and lines goes into the message, so a failure names every place to
        // change.
        Assert.True(found.Count == 0, "key texts outside the key list:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// StoreOf takes the full key with its tail, so "cb::" and "rb::" have to be recognised as
    /// prefixes. The last row has a second double colon in its tail and still goes to the settings.
    /// </summary>
    [Theory]
    [InlineData("cb::G123", PrefsStore.Engine)]
    [InlineData("rb::G123", PrefsStore.Engine)]
    [InlineData(Prefs.CurrentPort, PrefsStore.Settings)]
    [InlineData(Prefs.Sound, PrefsStore.Settings)]
    [InlineData("price::gold_1", PrefsStore.Settings)]
    [InlineData("ndc::d1::u1", PrefsStore.Settings)]
    public void Mute_and_report_marks_live_in_the_engine_store_and_the_rest_in_the_settings(string key, PrefsStore store) =>
        Assert.Equal(store, Prefs.StoreOf(key));
}
