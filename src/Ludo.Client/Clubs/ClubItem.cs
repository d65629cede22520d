using Ludo.Client.Account;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Lobby;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs;

/// <summary>
/// The lobby's club tab: the club chat page while the player is in a club; otherwise the join page
/// or the create page, chosen by two tabs. Below the level needed for clubs the tabs show the lock
/// text instead of switching.
/// </summary>
public class ClubItem : TableItem
{
    public const string Name = "club";
    public const string Path = "Canvas/ui_layer/tabular_layer/club/body/";
    public const string Activity = Path + ClubActivityTemplate.Name + "/";
    public const string JoinTab = Path + "tabs/join_tab", CreateTab = Path + "tabs/create_tab";

    public SceneObject? activityContainer, createContainer, joinConatiner, joinTab, createTab;
    public SceneObject? joinTabActive, createTabActive, joinTabInactive, createTabInactive;

    public enum State { Activity, Join, Create }

    UserData? User => this.Service<UserManager>()?.GetUser();

    protected override void OnEnable()
    {
        this.Service<EventManager>()?.StartListening(EventNames.SendClubupdate, UpdateUserClub);
        Show(User?.clubData is not null ? State.Activity : State.Join);
    }

    protected override void OnDisable() => this.Service<EventManager>()?.StopListening(EventNames.SendClubupdate, UpdateUserClub);

    public void Show(State state)
    {
        activityContainer?.SetActive(state == State.Activity);
        createContainer?.SetActive(state == State.Create);
        joinConatiner?.SetActive(state == State.Join);
        joinTab?.SetActive(state != State.Activity);
        createTab?.SetActive(state != State.Activity);
        if (state == State.Activity) return;
        joinTabActive?.SetActive(state == State.Join);
        joinTabInactive?.SetActive(state != State.Join);
        createTabActive?.SetActive(state == State.Create);
        createTabInactive?.SetActive(state != State.Create);
    }

    void UpdateUserClub(EventData? _)
    {
        if (User?.clubData is not null) Show(State.Activity);
        else if (this.Service<ClubManager>()?.GetClubData() is null) Show(State.Join);
    }

    /// <summary>Below the club level: the lock text, and the tab stays as it is.</summary>
    bool Locked()
    {
        if (!JoinClubSubPage.IsLocked(User)) return false;
        int level = this.Service<ConfigManager>()?.GetLevelForXp(User!.clubMinXPReq) ?? 1;
        var text = this.Service<LocaleManager>()?.GetLocaleString("CLUB_LOCKED", "LEV_NO", level.ToString(System.Globalization.CultureInfo.InvariantCulture)) ?? "CLUB_LOCKED";
        this.Service<ModalManager>()?.OpenFloatMessage(text);
        return true;
    }

    void Click() => this.Service<AudioManager>()?.PlayEffect("click", 1);

    public void OnClicked_Create()
    {
        if (Locked()) return;
        Click();
        Show(State.Create);
    }

    public void OnClicked_Join()
    {
        if (Locked()) return;
        Click();
        Show(State.Join);
    }

    public void OnClick_Activity()
    {
        Click();
        Show(State.Activity);
    }

    static SceneObject Tab(string name, Place place, string tag, out SceneObject active, out SceneObject inactive, out Button button)
    {
        var hit = new Image(Color.clear);
        var on = new SceneObject("active", Place.Stretch) { LookStyle.Fill(Color.white, 26), LookStyle.Shade(Palette.Lighter(Palette.Violet, 0.3f), Palette.Violet) };
        var off = new SceneObject("inactive", Place.Stretch) { LookStyle.Fill(LookStyle.Inset, 26) };
        active = on;
        inactive = off;
        return new SceneObject(name, place)
        {
            hit,
            new Button { targetGraphic = hit }.Keep(out button),
            on,
            off,
            LookStyle.Label("text", Place.Stretch, ModalLook.BodySize, tag, bold: true),
        };
    }

    /// <summary>The tab, above the bottom menu, with its three pages.</summary>
    public static SceneObject Build()
    {
        var activity = ClubActivityTemplate.Build();
        var join = ClubPagesTemplate.JoinPage();
        var create = ClubPagesTemplate.CreatePage();
        var joinTab = Tab("join_tab", Place.TopLeft(320, 80, x: 20, y: -16), "JOIN", out var joinOn, out var joinOff, out var joinButton);
        var createTab = Tab("create_tab", Place.TopRight(320, 80, x: -20, y: -16), "CREATE", out var createOn, out var createOff, out var createButton);
        var tabs = new SceneObject("tabs", Place.TopStrip(110))
        {
            new SceneObject("shade", Place.Stretch) { LookStyle.Fill(Color.white), LookStyle.Shade(LookStyle.TitleBarTop, LookStyle.TitleBarBottom) },
            joinTab,
            createTab,
        };
        var body = new SceneObject("body", Place.Fill(bottom: 130)) { join, create, tabs, activity };
        var root = new SceneObject(Name, Place.Stretch) { body }.With<ClubItem>(c =>
        {
            c.container = body;
            c.activityContainer = activity;
            c.joinConatiner = join;
            c.createContainer = create;
            c.joinTab = joinTab;
            c.createTab = createTab;
            c.joinTabActive = joinOn;
            c.joinTabInactive = joinOff;
            c.createTabActive = createOn;
            c.createTabInactive = createOff;
            joinButton.onClick.AddListener(c.OnClicked_Join);
            createButton.onClick.AddListener(c.OnClicked_Create);
        });
        root.SetActive(false);
        return root;
    }
}
