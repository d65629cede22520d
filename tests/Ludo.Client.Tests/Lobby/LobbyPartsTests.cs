/*
 * Tests small pieces of the lobby, such as counters, marks, settings rows and flag pictures,
 * without a real window. The widget tests build a small scene tree by hand, wire up just the
 * fields the call under test touches, make the call, then read back texts, positions and active
 * flags. xUnit creates a new instance of the class for each case, so one case's headless host is
 * not shared with the next. The flag test differs: it reads the shipped country table and sprites.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Lobby;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The head-up bar's counters and the bottom menu's marks, on a bare host.</summary>
public sealed class LobbyPartsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1005, 1005)]
    [InlineData(7, 7)]
    [InlineData(0, 0)]
    [InlineData(-300, 0)]
    public void A_fly_in_ends_on_the_whole_rise_and_a_fall_moves_nothing(long delta, long shown)
    {
        var text = new Text();
        var bar = new Headup { goldCount = text };
        _ = new SceneObject("bar", Place.Stretch) { text, bar };

        // Starting from 0 makes the expected total equal the rise itself. 1005 and 7 do not divide
        // evenly by ten, so a remainder lost in splitting the rise would show.
        bar.SetGoldValue(0);
        // No icon template: every share lands at once.
        bar.AddCurrency(GameCurrencyType.Gold, delta);

        Assert.Equal(shown, bar.localGoldValue);
        Assert.Equal(Ludo.Client.Core.Ui.Widgets.NumberFormatter.ToSimpleK(shown), text.text);
    }

    [Theory]
    [InlineData(6, false, "")]
    [InlineData(2, true, "4")]
    public void The_advertisement_badge_counts_what_is_left(int adNum, bool shown, string count)
    {
        // The rows fit six less adNum: 2 leaves "4", while 6 leaves nothing, so the badge hides
        // and its text is empty.
        var badge = new SceneObject("badge", Place.Stretch) { new SceneObject("text", Place.Stretch) { new Text() } };
        var bar = new Headup { adLeft = badge };
        _ = new SceneObject("bar", Place.Stretch) { badge, bar };

        bar.SetAdLeft(adNum);

        Assert.Equal(shown, badge.activeSelf);
        Assert.Equal(count, badge.FindChild("text")!.GetComponent<Text>()!.text ?? "");
    }

    [Fact]
    public void The_club_mark_sounds_once_until_it_is_cleared()
    {
        var mark = new SceneObject("mark", Place.Stretch);
        var menu = new BottomMenu { clubNewMessage = mark };
        _ = new SceneObject("menu", Place.Stretch) { mark, menu };

        // The first value of 1 shows the mark and drops shouldPlayAudio. Only a value of 0 raises
        // the flag again, so repeated news stays silent.
        menu.UpdateNotifIcon(new EventDataInt { value = 1 });
        Assert.True(mark.activeSelf);
        Assert.False(menu.shouldPlayAudio);
        menu.UpdateNotifIcon(new EventDataInt { value = 1 });
        Assert.False(menu.shouldPlayAudio);

        menu.UpdateNotifIcon(new EventDataInt { value = 0 });
        Assert.False(mark.activeSelf);
        Assert.True(menu.shouldPlayAudio);

        // With the club page showing, no mark.
        menu.clubpage = new SceneObject("club", Place.Stretch);
        menu.UpdateNotifIcon(new EventDataInt { value = 1 });
        Assert.False(mark.activeSelf);
    }

    /// <summary>
    /// Two neighbouring days give different pages, and the day is passed in, so the result does not
    /// hang on the clock.
    /// </summary>
    [Theory]
    [InlineData(15, ConfigManager.SocialPageLink)]
    [InlineData(16, ConfigManager.InstaPageLink)]
    public void The_social_button_opens_the_page_of_the_day(int day, string page) =>
        Assert.Equal(page, BottomMenu.SocialPageFor(day));

    [Fact]
    public void Without_the_sign_in_button_the_rows_under_it_move_up_into_its_place()
    {
        var root = SceneObject.Spawn(new SceneObject("Canvas", Place.Stretch) { new Canvas(), SettingsModalTemplate.Build() });
        var modal = root.GetComponentInChildren<SettingsModal>(true)!;
        var rows = modal.fbButton!.gameObject.parent!;
        float Y(string name) => rows.FindChild(name)!.transform.anchoredPosition.Y;
        // ToArray fixes the heights before the move. A lazy query would read the moved rows later
        // and compare them with themselves.
        var under = SettingsModal.RowsUnderSignIn.Select(Y).ToArray();

        modal.CloseSignInGap(false);
        Assert.Equal(Y("fb_btn"), Y("support_btn"), 2);
        // Every listed row must rise by the same step, which keeps their spacing; passing true
        // afterwards restores the first heights exactly.
        Assert.Equal(under.Select(y => y + SettingsModal.SignInRowStep), SettingsModal.RowsUnderSignIn.Select(Y));
        modal.CloseSignInGap(true);
        Assert.Equal(under, SettingsModal.RowsUnderSignIn.Select(Y));
    }

    /// <summary>Every country of the shipped table names its flag picture by its code as the table has it ("flag_US").</summary>
    [Fact]
    public void A_country_flag_is_the_shipped_picture_of_its_code()
    {
        var countries = new Ludo.Client.Account.ConfigManager(Ludo.Platform.Media.Assets.LoadText, () => DateTime.UtcNow).GetCountryConfig().countries!;
        Assert.All(countries, country =>
        {
            var flag = Ludo.Platform.Media.Sprites.FromFile("Sprites/Flags/flag_" + country.code);
            // The message carries the code, so a failure names the country whose picture is
            // missing.
            Assert.True(flag != null, "no flag picture for " + country.code);
            Assert.Equal(100, flag.Width);
            // From Qatar's long one to Nepal's pennant.
            Assert.InRange(flag.Height, 39, 122);
        });
    }
}
