/*
 * Tests the preference store and AppInfo against a temporary folder. The store tests open a second
 * PreferenceStore on the same path to see what really reached the disk. The AppInfo tests replace
 * static hooks in the constructor and put them back in Dispose, recording launches instead of
 * starting processes. xUnit makes a new instance for each test, so the folder and the launch list
 * start empty, but the hooks are shared by the process and these tests must not run in parallel.
 */
using System.Diagnostics;
using System.Globalization;
using Ludo.Platform.Device;
using Ludo.Platform.Tests.Media;

namespace Ludo.Platform.Tests.Device;

public class PreferenceStoreTests : IDisposable
{
    readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    string FilePath => Path.Combine(_dir.Path, "prefs.json");

    [Fact]
    public void Values_survive_a_reload_with_their_kinds_and_invariant_numbers()
    {
        {
            var store = new PreferenceStore(FilePath);
            store.SetInt("cb::ludo", 1);
            store.SetFloat("volume", 0.25f);
            store.SetString("name", "Zoë \"quoted\"");
            // No save call comes before this, so each Set must have written the file by itself.
            var again = new PreferenceStore(FilePath);
            Assert.Equal(1, again.GetInt("cb::ludo"));
            Assert.Equal(0.25f, again.GetFloat("volume"));
            Assert.Equal("Zoë \"quoted\"", again.GetString("name"));
            Assert.Equal(7, again.GetInt("name", 7)); // another kind answers the default
            // The text itself is checked because a decimal comma from the system culture would
            // make the file unreadable under another one.
            Assert.Contains("0.25", File.ReadAllText(FilePath));
            again.DeleteKey("cb::ludo");
            Assert.False(new PreferenceStore(FilePath).HasKey("cb::ludo"));
        }
    }

    [Fact]
    public void An_interrupted_save_keeps_the_old_contents()
    {
        var store = new PreferenceStore(FilePath);
        store.SetInt("rb::ludo", 3);
        var good = File.ReadAllText(FilePath);
        // The hook gets the temporary file's path before that file replaces the real one. Cutting
        // the file short and throwing imitates a crash at that moment. SetInt must swallow the
        // IOException, delete the temporary file and leave the old value 3 on disk.
        store.BeforeReplace = temp =>
        {
            File.WriteAllText(temp, "{\"ints\":{\"rb::lu"); // half written, then the power goes
            throw new IOException("disk gone");
        };
        store.SetInt("rb::ludo", 4);
        Assert.Equal(good, File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(3, new PreferenceStore(FilePath).GetInt("rb::ludo"));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(FilePath, "{ not json");
        var store = new PreferenceStore(FilePath);
        Assert.Equal(5, store.GetInt("x", 5));
        // The unreadable file is renamed, not deleted, so its contents can still be looked at and
        // the path is free for the next save.
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.damaged-*"));
        store.SetInt("x", 1);
        Assert.Equal(1, new PreferenceStore(FilePath).GetInt("x"));
    }
}

public class AppInfoTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly List<ProcessStartInfo> _launched = [];
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the real launcher, which
    /// Dispose puts back.
    /// </summary>
    readonly Func<ProcessStartInfo, bool> _launcher = AppInfo.Launcher;

    public AppInfoTests()
    {
        AppPaths.DataFolderOverride = _dir.Path;
        AppInfo.Launcher = info =>
        {
            _launched.Add(info);
            return true;
        };
    }

    public void Dispose()
    {
        AppPaths.DataFolderOverride = null;
        AppInfo.Launcher = _launcher;
        // The default probe must be back before the refresh, or the answer left for later tests
        // would come from this test's probe.
        AppInfo.ReachabilityProbe = AppInfo.DefaultProbe;
        AppInfo.RefreshReachability();
        AppInfo.LocaleOverride = null;
        _dir.Dispose();
    }

    [Fact]
    public void The_data_folder_follows_the_override_and_the_engine_prefs_live_in_it()
    {
        Assert.Equal(_dir.Path, AppInfo.persistentDataPath);
        PlayerPrefs.SetInt("cb::LUDO", 1);
        Assert.True(File.Exists(Path.Combine(_dir.Path, PlayerPrefs.FileName)));
        Assert.Equal(1, PlayerPrefs.GetInt("cb::LUDO"));
    }

    [Fact]
    public void The_device_id_is_kept_in_its_own_file_and_stays_the_same()
    {
        var id = AppInfo.deviceUniqueIdentifier;
        Assert.True(id.Length >= 16);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_dir.Path, AppInfo.DeviceIdFile)));
        // Switching folders shows that the id belongs to the folder: an id already in the file is
        // taken as it is, and going back gives the first one again.
        using var other = new TempFolder();
        AppPaths.DataFolderOverride = other.Path;
        File.WriteAllText(Path.Combine(other.Path, AppInfo.DeviceIdFile), "abcdef0123456789abcdef");
        Assert.Equal("abcdef0123456789abcdef", AppInfo.deviceUniqueIdentifier);
        AppPaths.DataFolderOverride = _dir.Path;
        Assert.Equal(id, AppInfo.deviceUniqueIdentifier);
    }

    [Fact]
    public void Links_go_to_the_opener_as_one_argument_and_odd_schemes_are_refused()
    {
        // The spaces become %20 and the semicolon stays, all within one ArgumentList entry. With
        // UseShellExecute off and Arguments empty, nothing splits the link again.
        Assert.True(AppInfo.OpenURL("https://example.org/a b?x=1;rm -rf /"));
        Assert.True(AppInfo.OpenURL("market://details?id=com.ludo.desktop"));
        Assert.False(AppInfo.OpenURL("file:///etc/passwd"));
        Assert.False(AppInfo.OpenURL("javascript:alert(1)"));
        Assert.False(AppInfo.OpenURL(""));
        // Only the https and market links were launched; the three refused ones must not reach the
        // launcher. The market link arrives as the web store's page with the same id.
        Assert.Equal(2, _launched.Count);
        Assert.All(_launched, i => Assert.False(i.UseShellExecute));
        Assert.Equal(["https://example.org/a%20b?x=1;rm%20-rf%20/"], _launched[0].ArgumentList);
        Assert.Equal("", _launched[0].Arguments);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.ludo.desktop", _launched[1].ArgumentList[0]);
    }

    [Fact]
    public void An_email_is_a_mail_link_with_its_parts_encoded()
    {
        Assert.True(AppInfo.ComposeEmail("help@ludo.example", "Bug & idea", "Line 1\nLine 2"));
        Assert.Equal("mailto:help@ludo.example?subject=Bug%20%26%20idea&body=Line%201%0ALine%202", _launched.Single().ArgumentList[0]);
        // A question mark in the address would start the link's query early and add a cc field, so
        // the address is refused, not encoded.
        Assert.False(AppInfo.ComposeEmail("a@b.c?cc=x@y.z", "s", "b"));
        Assert.False(AppInfo.ComposeEmail("", "s", "b"));
    }

    [Fact]
    public void Reachability_comes_from_the_probe_and_a_failing_probe_means_offline()
    {
        AppInfo.ReachabilityProbe = () => false;
        AppInfo.RefreshReachability();
        Assert.Equal(NetworkReachability.NotReachable, AppInfo.internetReachability);
        AppInfo.ReachabilityProbe = () => true;
        AppInfo.RefreshReachability();
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, AppInfo.internetReachability);
        // The probe's exception must not escape from RefreshReachability; it counts as offline.
        AppInfo.ReachabilityProbe = () => throw new InvalidOperationException("no");
        AppInfo.RefreshReachability();
        Assert.Equal(NetworkReachability.NotReachable, AppInfo.internetReachability);
    }

    /// <summary>
    /// The cases cover the separators that can follow the language: underscore, hyphen, dot and at
    /// sign. For Chinese the rest of the locale picks the script, while the code stays ZH. An
    /// unknown language still gives its own letters as the code.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English, "EN")]
    [InlineData("ur_PK.UTF-8", SystemLanguage.Urdu, "UR")]
    [InlineData("ar-SA", SystemLanguage.Arabic, "AR")]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified, "ZH")]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional, "ZH")]
    [InlineData("id_ID@latin", SystemLanguage.Indonesian, "ID")]
    [InlineData("pt", SystemLanguage.Portuguese, "PT")]
    [InlineData("xx_YY", SystemLanguage.Unknown, "XX")]
    public void The_system_language_comes_from_the_locale(string locale, SystemLanguage language, string code)
    {
        AppInfo.LocaleOverride = locale;
        Assert.Equal(language, AppInfo.systemLanguage);
        Assert.Equal(code, AppInfo.systemLanguageCode);
    }

    [Fact]
    public void The_desktop_reports_platform_code_zero() => Assert.Equal(0, AppInfo.platformCode);
}
