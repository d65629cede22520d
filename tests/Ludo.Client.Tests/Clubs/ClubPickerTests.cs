/*
 * Checks the language and country pickers, from their list rows to the create request, and then
 * the layered club badge. A picker reads the stored code when Initialize runs, puts that code's
 * row first and keeps a tapped row as a pending choice until it is saved. Saved codes go to the
 * preferences store, from which they reach the create page's request. The badge tests use a
 * separate class and stage, and compare the visible layers and the tint before and after a change.
 */
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Tests.Social;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Tests.Clubs;

/// <summary>The language and country pickers: their rows, the pending choice, and what reaches the create request.</summary>
public sealed class ClubPickerTests : IDisposable
{
    /// <summary>
    /// The profile's country is DE. Opening the create page copies it to the store as the club's
    /// country, which is where the country picker then finds it.
    /// </summary>
    readonly SocialStage _stage = new(p => p["CC"] = "DE");

    public void Dispose() => _stage.Dispose();

    static AppPlayerPrefsStore Store => ClientRoot.Get<AppPlayerPrefsStore>()!;

    T Spawn<T>(SceneObject template) where T : Component
    {
        var found = SceneObject.Spawn(template).GetComponent<T>()!;
        _stage.Host.Step();
        return found;
    }

    /// <summary>
    /// Rows are read from the scroll view at each call, so an index refers to the list as it stands
    /// after the latest Initialize.
    /// </summary>
    static CodeScrollItem[] Rows(CodeListModal picker) => [.. picker.scrollView!.GetScrollItems().Cast<CodeScrollItem>()];

    /// <summary>
    /// Joins the codes of the rows that are switched on. Two chosen rows would read as "NL,AR" and
    /// fail a comparison with one code, so this also checks that the choice is single.
    /// </summary>
    static string Chosen(CodeListModal picker) => string.Join(",", Rows(picker).Where(r => r.toggle!.isOn).Select(r => r.code));

    static bool SaveOn(CodeListModal picker) => picker.saveBtn!.GetComponent<Button>()!.interactable;

    [Fact]
    public void Codes_chosen_in_both_pickers_reach_the_create_request()
    {
        _stage.User.gems = 1000;
        var page = Spawn<CreateClubSubPage>(ClubPagesTemplate.CreatePage());
        Assert.Equal("DE", Store.GetString(Prefs.ClubCountry));

        var languages = Spawn<ChooseClubLangModal>(ChooseClubLangModal.Template());
        languages.Initialize();
        Assert.Equal("EN", Rows(languages)[0].code);
        // The chosen code is moved to the top and not copied there, so it may not turn up again
        // further down.
        Assert.DoesNotContain("EN", Rows(languages).Skip(1).Select(r => r.code));
        // Nothing is pending yet, so there is nothing to save; switching on another row enables
        // the button.
        Assert.False(SaveOn(languages));
        Rows(languages).First(r => r.code == "AR").toggle!.isOn = true;
        Assert.Equal("AR", Chosen(languages));
        Assert.True(SaveOn(languages));
        languages.SaveLangChange();

        var countries = Spawn<ChooseCountryModal>(ChooseCountryModal.Template());
        countries.Initialize(true);
        Assert.Equal(("DE", "Germany"), (Rows(countries)[0].code, Rows(countries)[0].nameText!.text));
        Assert.Single(countries.scrollView!.scrollData, d => ((CountryScrollData)d).countryCode == "DE");
        // Row 2 is simply one other than the chosen head row. Its code is read from the row, so
        // the test does not depend on the order of the country table.
        var second = Rows(countries)[2];
        second.toggle!.isOn = true;
        countries.SaveCountryChange();

        page.clubName!.text = "Lions";
        page.OnClickCreateClub();
        var made = _stage.SentLast<ClubGetMessage>().Payload!;
        // The club name goes out in upper case, and the two codes are the ones saved by the
        // pickers while the create page was already open.
        Assert.Equal(("LIONS", "AR", second.code), (made.name, made.LanguageCode, made.CountryCode));
        Assert.Equal(("AR", second.code), (Store.GetString(Prefs.ClubLang), Store.GetString(Prefs.ClubCountry)));
        // The choice belongs to the club: the user's own country stays DE, and no "us/CC" message
        // is sent.
        Assert.Equal("DE", _stage.User.countryCode);
        Assert.DoesNotContain(_stage.Sent, s => s == "us/CC");
    }

    [Fact]
    public void The_chosen_row_cannot_be_unchosen_and_an_unsaved_tap_is_forgotten_on_reopening()
    {
        Store.SetString(Prefs.ClubLang, "NL");
        var picker = Spawn<ChooseClubLangModal>(ChooseClubLangModal.Template());
        picker.Initialize();
        var first = Rows(picker)[0];
        // The chosen row's toggle is not interactable, which is why a click on it cannot leave the
        // list without a choice.
        Assert.Equal(("NL", false), (first.code, first.toggle!.interactable));

        // A tap on the chosen row changes nothing; another row becomes the pending choice, and the chosen one gives way.
        first.toggle.OnPointerClick(new PointerEventData());
        Assert.Equal(("NL", false), (Chosen(picker), SaveOn(picker)));
        var other = Rows(picker)[3];
        other.toggle!.OnPointerClick(new PointerEventData());
        Assert.Equal((other.code, true, true), (Chosen(picker), SaveOn(picker), first.toggle.interactable));

        // Initialize without a save goes back to the stored NL and resets the pending code as
        // well, so the earlier tap cannot be saved by accident.
        picker.Initialize();
        Assert.Equal(("NL", false, "NL"), (Chosen(picker), SaveOn(picker), picker.tempLang));
    }

    [Fact]
    public void A_code_the_tables_lack_heads_the_list_by_its_code_with_the_neutral_flag()
    {
        // A stored code that is in no table still gets a row at the top. It keeps its own code but
        // shows the name "GLOBAL" and the flag of "xx".
        Store.SetString(Prefs.ClubCountry, "../x");
        var picker = Spawn<ChooseCountryModal>(ChooseCountryModal.Template());
        picker.Initialize(true);
        var head = (CountryScrollItem)Rows(picker)[0];
        Assert.Equal(("../x", "GLOBAL"), (head.code, head.nameText!.text));
        Assert.Equal(CountryScrollItem.FlagOf("xx"), head.countryFlag!.sprite);
        // The next row must have another flag; otherwise the check above would also pass if every
        // row drew the neutral one.
        Assert.NotEqual(CountryScrollItem.FlagOf("xx"), ((CountryScrollItem)Rows(picker)[1]).countryFlag!.sprite);
    }
}

/// <summary>The layered badge: which layers a badge shows, and what an unknown id draws and a bad colour leaves.</summary>
public sealed class SetBadgeTests : IDisposable
{
    readonly SocialStage _stage = new();

    public void Dispose() => _stage.Dispose();

    SetBadge Badge()
    {
        var badge = SceneObject.Spawn(SetBadge.Build("badge", Place.Centre(100, 100), badgeId: 0)).GetComponent<SetBadge>()!;
        _stage.Host.Step();
        return badge;
    }

    static Color Tint(SetBadge b) => b.baseColor!.color;

    /// <summary>
    /// An empty layer name hides that layer, and so does the flag name "../flag". The colours "",
    /// "#GG0000" and "nonsense" do not parse, so those cases keep the earlier tint.
    /// </summary>
    [Theory]
    [InlineData("gold", "flag_red", "#C0392B", "", true, true, false)]
    [InlineData("", "", "", "icon_lion", false, false, true)]
    [InlineData("", "", "#GG0000", "", false, false, false)]
    [InlineData("silver", "../flag", "nonsense", "icon_star", true, false, true)]
    public void A_badge_shows_the_layers_it_names_and_keeps_the_tint_without_a_colour(string border, string flag, string colour, string icon, bool borderShown, bool flagShown, bool iconShown)
    {
        var badge = Badge();
        // This first badge shows the three layers and sets a tint of its own. A layer that is
        // hidden afterwards was therefore switched off by the second badge, and a kept tint can be
        // recognised.
        badge.SetBadgeIcon(new Badge { badgeID = 9, border = "gold", flagName = "flag_blue", baseColor = "#102030", iconName = "icon_eagle" });
        var before = Tint(badge);

        badge.SetBadgeIcon(new Badge { badgeID = 9, border = border, flagName = flag, baseColor = colour, iconName = icon });
        Assert.Equal((borderShown, flagShown, iconShown), (badge.border!.gameObject.activeSelf, badge.flag!.gameObject.activeSelf, badge.icon!.gameObject.activeSelf));
        Assert.Equal(Ludo.Platform.HtmlColor.TryParse(colour, out var parsed) ? parsed : before, Tint(badge));
        // The base stays visible in all four cases, even when the badge names no other layer.
        Assert.True(badge.baseColor!.gameObject.activeSelf);
    }

    [Fact]
    public void An_icon_badge_wins_over_a_flag_badge_of_its_id_and_an_unknown_id_leaves_the_view_as_it_was()
    {
        // Id 5 is in both lists on purpose. The visible layers must be those of the icon badge,
        // while the tint is the red given by the flag badge, as the icon badge names no colour.
        ClientRoot.Get<ConfigManager>()!.UpdateClubBadgeConfig(new Ludo.Client.Wire.User.ClubBadgeConfig
        {
            version = 9,
            flagBadges = [new Badge { badgeID = 5, border = "gold", flagName = "flag_red", baseColor = "#FF0000" }],
            iconBadges = [new Badge { badgeID = 5, border = "", iconName = "icon_lion" }],
        });
        var badge = Badge();
        badge.SetBadgeIconByID(5);
        Assert.Equal((false, false, true), (badge.border!.gameObject.activeSelf, badge.flag!.gameObject.activeSelf, badge.icon!.gameObject.activeSelf));
        Assert.Equal(Color.red, Tint(badge));

        // Id 77 is in neither list, so the layers and the tint of badge 5 must remain; the view is
        // not cleared.
        badge.SetBadgeIconByID(77);
        Assert.Equal((false, false, true), (badge.border.gameObject.activeSelf, badge.flag.gameObject.activeSelf, badge.icon.gameObject.activeSelf));
        Assert.Equal((Color.red, true), (Tint(badge), badge.baseColor!.gameObject.activeSelf));
    }
}
