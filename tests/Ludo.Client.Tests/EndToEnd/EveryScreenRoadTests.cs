using System.Numerics;
using Ludo.Client.Account;
using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Dice;
using Ludo.Client.Economy;
using Ludo.Client.Events;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Social;
using Ludo.Client.Tests.Core;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.Social;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Services;
using Ludo.Platform.Ui;
using Ludo.ScreenCheck;
using Xunit.Abstractions;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>
/// Every online screen and pop-up the home scene opens by taps, visited on three rounds: after the
/// first sign-in; after a one-against-one match and a link the router dropped; after a sign-in with
/// the social network, its sign-out and a guest sign-in again. Each visit must come to rest within a
/// bound of frames on its content (or its empty or error state) with no busy ring turning and no
/// loader over it; one that does not fails with its name and round. The frames each visit took are
/// written to the test's output.
/// </summary>
public sealed partial class EveryScreenRoadTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";

    /// <summary>The frames (of 1/60 s, with a pause for the sockets after each) a visit may take to come to rest.</summary>
    public const int MaxFrames = 1800;

    const string SocialId = "30001", SocialToken = "token-30001";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 33, Pace = 0.002, HeartbeatInterval = 0.2, PlayAwaySeats = false });
    readonly TempFolder _data = new();
    readonly ITestOutputHelper _output;
    ClientRoad? _road;

    public EveryScreenRoadTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _road?.Dispose();
        _router.Dispose();
        _data.Dispose();
    }

    ClientRoad Road => _road ?? throw new InvalidOperationException("the client has not started");

    HeadlessHost Host => Road.host;

    static UserData User => UserManager.Instance!.GetUser()!;

    /// <summary>One screen or pop-up: the taps that open it from the home page, and what it shows once at rest.</summary>
    /// <param name="Offered">Whether the home page offers it now; always when null.</param>
    sealed record Visit(string Name, Action<ClientRoad> Open, Func<ClientRoad, bool> Content, Func<ClientRoad, bool>? Offered = null);

    [Theory]
    [InlineData(450, 823)]
    [InlineData(900, 700)]
    public void Every_screen_comes_to_rest_on_each_visit_after_a_match_a_dropped_link_and_a_second_sign_in(int width, int height)
    {
        SeedRouter();
        _road = new ClientRoad(_router, _data, new Vector2(width, height));
        var social = new DesktopSocial { Account = new SocialAccount { UserId = SocialId, FirstName = "Asha", Email = "asha@example.org", Token = SocialToken } };
        Host.Engine.Services.Register<ISocialService>(social);
        _router.Accounts.SetSocialToken(SocialId, SocialToken);

        Host.LoadScene(ClientScenes.FirstScene);
        Road.Tap(L.GuestButtonPath, 15);
        AtHomeAfter("the first sign-in");
        var rounds = new List<(string round, List<(string name, long frames)> visits)> { ("first", VisitAll("first")) };

        OneAgainstOne();
        DropTheLink();
        rounds.Add(("after a match and a dropped link", VisitAll("after a match and a dropped link")));

        SignInWithTheNetworkAndOut();
        rounds.Add(("after signing out and in", VisitAll("after signing out and in")));

        _output.WriteLine($"frames per visit at {width}x{height} ({string.Join(" / ", rounds.Select(r => r.round))}):");
        foreach (var (name, _) in rounds[0].visits)
            _output.WriteLine($"  {name}: {string.Join(" / ", rounds.Select(r => r.visits.Single(v => v.name == name).frames is var f && f >= 0 ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) : "not offered"))}");
        // Only the first home page of a new machine may lack something.
        Assert.DoesNotContain(rounds.Skip(1).SelectMany(r => r.visits), v => v.frames < 0);
        Assert.Empty(_router.Faults);
        Assert.True(Host.Errors.Count == 0, "errors: " + string.Join(" / ", Host.Errors.Select(e => e.ToString())));
    }

    /// <summary>
    /// The router's side before the first login: the guest has the experience that opens the clubs,
    /// the league and the vault, some clubs are listed, and one of them has members to look at.
    /// </summary>
    void SeedRouter()
    {
        Assert.True(_router.Handlers.TryGet(Ludo.Client.Wire.Routes.User, Ludo.Client.Wire.User.UserGetMessage.Code, out var login));
        _router.Handlers.Replace(Ludo.Client.Wire.Routes.User, Ludo.Client.Wire.User.UserGetMessage.Code, request =>
        {
            request.User.Xp = Math.Max(request.User.Xp, 900);
            request.User.VaultCoins = Math.Max(request.User.VaultCoins, 2500);
            request.User.VaultUntil = Math.Max(request.User.VaultUntil, _router.Loop.Now + 3 * 3600);
            login(request);
        });
        _router.Read(() =>
        {
            foreach (var (name, leader) in new[] { ("NIGHT OWLS", "omar"), ("DICE MASTERS", "zain"), ("SIXES ONLY", "rafa") })
            {
                var club = _router.Clubs.Clubs.Create(name);
                club.BadgeId = 3;
                club.CountryCode = "PK";
                club.LanguageCode = "EN";
                _router.Clubs.AddOfflineMember(club, leader, char.ToUpperInvariant(leader[0]) + leader[1..], ClubMemDesignation.LEADER);
                _router.Clubs.AddOfflineMember(club, leader + "_mate", "Mate of " + leader);
            }
            return 0;
        });
    }

    // ----- the visits -----

    static string ModalPanel(string template) => Modals + template + "(Clone)/panel";

    static bool ModalShows(ClientRoad road, string template) => road.Shows(ModalPanel(template));

    static int ActiveChildren(string path) => SceneObject.Find(path)?.children.Count(c => c.activeSelf) ?? 0;

    static Visit Feature(string name, string button, Func<ClientRoad, bool> content) =>
        new(name, r => r.Tap(HomeSceneLayout.HeadUp + "features/" + button), content);

    static Visit Modal(string name, string tap, string template) => new(name, r => r.Tap(tap), r => ModalShows(r, template));

    static Visit Mode(string card, string template) => new(card, r =>
    {
        var row = SceneObject.Find(HomeSceneLayout.ModeRow)!;
        var found = row.children.First(c => c.activeSelf && c.name.StartsWith(card, StringComparison.Ordinal));
        DragIntoView(r, found.GetPath());
        r.Tap(found.GetPath());
    }, r => r.ActiveScene == HomeScene.SceneName && TopModal() >= 0 && !ModalShows(r, "FloatMessage"));

    const string JoinRows = ClubItem.Path + ClubPagesTemplate.Join + "/" + ClubPagesTemplate.Content;
    const string ClubInfo = Modals + ClubInfoModal.TemplateName + "(Clone)/";
    const string Profile = Modals + ProfileModalTemplate.Name + "(Clone)/";
    const string TappedRow = "visited_row";

    /// <summary>The name on the member row whose profile the visit opened.</summary>
    static string _member = "";

    static IReadOnlyList<Visit> Visits() =>
    [
        Modal("settings", HomeSceneLayout.SettingsButton, "SettingsModal"),
        new("own profile", r => r.Tap(HomeSceneLayout.HeadUp + "profile/avatar"), r => r.Shows(Profile + "panel/content/stats")),
        new("store page", r => r.Tap(HomeSceneLayout.Bottom + "store_tab"), r => r.Shows(HomeSceneLayout.Root + StoreItemLayout.Name + "/" + StoreItemLayout.Scroll)),
        new("store on gold", r => r.Tap(HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gold) + "/" + CurrencyChip.PlusButton),
            r => r.Shows(Modals + StoreModal.TemplateName + "(Clone)/panel/main_content/option1")),
        new("store on gems", r => r.Tap(HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gems) + "/" + CurrencyChip.PlusButton),
            r => r.Shows(Modals + StoreModal.TemplateName + "(Clone)/panel/main_content/option1")),
        new("club list", r => r.Tap(HomeSceneLayout.Bottom + "club_tab"), _ => ActiveChildren(JoinRows) >= 3),
        new("club information", OpenFirstClub, _ => ActiveChildren(ClubInfo + "panel/members/content") >= 2),
        new("another player's profile", r =>
        {
            OpenFirstClub(r);
            const string members = ClubInfo + "panel/members/content";
            Assert.True(r.RunUntil(() => ActiveChildren(members) >= 2 && !Busy(r, out _), 10), "no members to open a profile from: " + r.Screen());
            // The last member listed: another one than the profile shown last.
            var member = SceneObject.Find(members)!.children.Last(c => c.activeSelf && c.GetComponent<ClubMemberScrollItem>() is { } m && m.userID != User.id);
            _member = member.FindChild("name")?.GetComponentInChildren<Text>()?.text ?? "";
            string name = member.name;
            member.name = TappedRow;
            r.Tap(members + "/" + TappedRow + "/card");
            member.name = name;
        }, r => r.Shows(Profile + "panel/content/stats") && _member.Length > 0
            && r.host.ShownTexts().Any(t => t.path.StartsWith(Profile, StringComparison.Ordinal) && t.text == _member)),
        Modal("friends", HomeSceneLayout.Bottom + "friends_tab", FriendsModalTemplate.Name),
        new("cards", r => r.Tap(HomeSceneLayout.Bottom + "cards_tab"),
            r => r.Shows(PickCardLayerTemplate.Path) && (r.Shows(PickCardLayerTemplate.FreeCard(1)) || r.Shows(PickCardLayerTemplate.PaidCard(1)))
                || ModalShows(r, "FloatMessage")),
        Feature("events", "events", r => ActiveChildren(Modals + LbEventLayerTemplate.Name + "(Clone)/" + LbEventLayerTemplate.EventList) > 0),
        Feature("videos", "ads", r => r.Shows(Modals + RewardedAdsLayer.TemplateName + "(Clone)/" + RewardedAdsLayerTemplate.RowButton(0))
            || r.Shows(Modals + RewardedAdsLayer.TemplateName + "(Clone)/" + RewardedAdsLayerTemplate.Exhausted)),
        Feature("reward box", "reward_box", r => r.Shows(Modals + RewardBox.TemplateName + "(Clone)/" + RewardBoxTemplate.WatchButton)
            || r.Shows(Modals + RewardBox.TemplateName + "(Clone)/" + RewardBoxTemplate.CollectButton)),
        Feature("gem islands", "gem_island", r => r.Shows(Modals + GemIslandLayerTemplate.Name + "(Clone)/" + GemIslandLayerTemplate.BuyButton)
            || r.Shows(Modals + GemIslandLayerTemplate.Name + "(Clone)/" + GemIslandLayerTemplate.ClaimButton)),
        Feature("dice collection", "dice", r => r.Shows(Modals + DiceCollectionLayer.TemplateName + "(Clone)/" + DiceCollectionLayer.CardPath(NewDiceInfoType.Basic, 0))),
        Feature("referral", "referral", r => r.Shows(Modals + ReferralInfoModal.TemplateName + "(Clone)/panel/code_well/code")),
        Feature("magic roll", "magic_roll", r => r.Shows(HomeSceneLayout.Root + MagicRollLayerTemplate.Name + "/panel")),
        Feature("vault", "vault", r => r.Shows(Modals + VaultModal.TemplateName + "(Clone)/" + VaultModal.BuyButtonPath)
            || r.Shows(Modals + VaultModal.TemplateName + "(Clone)/" + VaultModal.CollectButtonPath)),
        new("magic chest", r => r.Tap(HomeSceneLayout.Main + "on_screen_btns/magic_chest_btn"), r => ModalShows(r, MagicChestLayer.TemplateName)),
        Modal("quests", HomeSceneLayout.Main + "on_screen_btns/quests_btn", QuestModalTemplate.Name),
        new("league", r => r.Tap(HomeSceneLayout.Main + "on_screen_btns/league_btn"),
            // The table, or for a player in no league yet the line that says how to join one.
            r => r.Shows(Modals + LeagueLayerTemplate.Name + "(Clone)/" + LeagueLayerTemplate.FirstRow)
                || r.host.ShownTexts().Any(t => t.path.StartsWith(Modals + LeagueLayerTemplate.Name, StringComparison.Ordinal) && t.text == "Win a game to join a league")),
        // The wheel's button shows once the home page starts with the wheel's prizes held: on a new
        // machine they come with the first login, after the home page started.
        new("spin wheel", r => r.Tap(HomeSceneLayout.Main + "on_screen_btns/spin_btn"), r => ModalShows(r, MiniGame.TemplateName),
            r => r.Shows(HomeSceneLayout.Main + "on_screen_btns/spin_btn")),
        new("one against one", r => r.Tap(HomeSceneLayout.OneVsOneButton), r => r.Shows(Modals + NormalGameStart.TemplateName + "(Clone)/" + StartModalTemplates.StartButton)),
        Mode("four_player_btn", "4PlayerGameStartModal"),
        Mode("teamup_btn", "TeamupGameStartModal"),
        Mode("private_btn", "PrivateGameStartModal"),
        Mode("tournament_btn", TournamentInfoModal.TemplateName),
    ];

    /// <summary>The club tab's list, and the first club of it tapped: its information.</summary>
    static void OpenFirstClub(ClientRoad r)
    {
        r.Tap(HomeSceneLayout.Bottom + "club_tab");
        Assert.True(r.RunUntil(() => ActiveChildren(JoinRows) >= 3 && !Busy(r, out _), 10), "no club list to open a club from: " + r.Screen());
        TapFirstClub(r, "card");
    }

    /// <summary>A part of the club list's first row tapped (the rows share one name, so the row is named apart for the tap).</summary>
    static void TapFirstClub(ClientRoad r, string part)
    {
        var row = SceneObject.Find(JoinRows)!.children.First(c => c.activeSelf);
        row.name = TappedRow;
        r.Tap(JoinRows + "/" + TappedRow + "/" + part);
        row.name = ClubPagesTemplate.Row + "(Clone)";
    }

    /// <summary>Every visit in turn, each from the home page and back to it; the frames each took to come to rest.</summary>
    List<(string name, long frames)> VisitAll(string round)
    {
        var taken = new List<(string, long)>();
        foreach (var visit in Visits())
        {
            BackHome($"{round}, before \"{visit.Name}\"");
            if (visit.Offered?.Invoke(Road) == false)
            {
                taken.Add((visit.Name, -1));
                continue;
            }
            long start = Host.FrameCount;
            visit.Open(Road);
            long frames = 0;
            string? busy = null;
            while (!(visit.Content(Road) && !Busy(Road, out busy)))
            {
                Assert.True(++frames <= MaxFrames,
                    $"{round}: \"{visit.Name}\" did not come to rest in {MaxFrames} frames ({(busy is null ? "no content" : "still busy at " + busy)}): {Road.Screen()}");
                Host.Step();
                Thread.Sleep(2);
            }
            Host.Step();
            var bare = BareTags.Among(Host.ShownTexts());
            Assert.True(bare.Count == 0, $"{round}: bare tags on \"{visit.Name}\": {string.Join(", ", bare)}");
            taken.Add((visit.Name, Host.FrameCount - start));
        }
        BackHome($"{round}, after the last visit");
        return taken;
    }

    /// <summary>
    /// A busy ring turning where the player sees it, or the loader over the screen: the path of the
    /// first, null when neither shows.
    /// </summary>
    static bool Busy(ClientRoad road, out string? where)
    {
        where = null;
        if (ModalManager.Instance?.IsModalOpenByName("LoaderModal") == true)
        {
            where = "the loader";
            return true;
        }
        foreach (var spinner in EngineObject.FindObjectsOfType<Spinner>())
        {
            if (!spinner.isActiveAndEnabled || spinner.GetComponent<Image>()?.sprite?.name != "ring_spinner") continue;
            var path = spinner.gameObject.GetPath();
            if (!road.host.IsShown(path)) continue;
            where = path;
            return true;
        }
        return false;
    }

    static bool ModalsShown() => SceneObject.Find(Modals.TrimEnd('/'))?.children.Any(c => c.activeInHierarchy && c.FindChild("panel") is { activeInHierarchy: true }) == true;

    static int TopModal() => ModalManager.Instance?.GetTopModalIndex() ?? -1;

    /// <summary>Back to the home page with nothing over it: the back key on each modal, then the home tab.</summary>
    void BackHome(string where)
    {
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName, 20), $"no lobby {where}: {Road.Screen()}");
        for (int i = 0; i < 10 && TopModal() >= 0; i++)
        {
            int top = TopModal();
            Host.PressKey(Key.Escape);
            Road.RunUntil(() => TopModal() < top, 3);
        }
        Assert.True(TopModal() < 0, $"still open {where}: {string.Join(", ", ModalManager.Instance!.activeModals.Values.Select(m => m.gameObject.name))}");
        // The last one slides out.
        Road.RunUntil(() => !ModalsShown(), 3);
        if (Road.Shows(HomeSceneLayout.Root + MagicRollLayerTemplate.Name + "/panel"))
            Road.Tap(HomeSceneLayout.Root + MagicRollLayerTemplate.Name + "/panel/title_bar/" + TitleBar.CloseButton);
        if (!Road.Shows(HomeSceneLayout.OneVsOneButton) && Road.Shows(HomeSceneLayout.Bottom + "home_tab"))
            Road.Tap(HomeSceneLayout.Bottom + "home_tab");
        Assert.True(Road.WaitFor(HomeSceneLayout.OneVsOneButton), $"the home page never came back {where}: {Road.Screen()}");
        Host.RunFor(0.3f);
    }

    /// <summary>The lobby after a sign-in, with what the sign-in brings up closed.</summary>
    void AtHomeAfter(string what)
    {
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName && UserManager.Instance?.GetUser() is not null, 20), $"no lobby after {what}: {Road.Screen()}");
        Host.RunFor(1);
        BackHome("after " + what);
    }

    /// <summary>Drags the row of modes until the card stands in its view, as a finger placing it would.</summary>
    static void DragIntoView(ClientRoad road, string card)
    {
        var (min, max) = road.ScreenRect(HomeSceneLayout.ModeScroll);
        for (int i = 0; i < 6; i++)
        {
            var at = road.host.ScreenPointOf(card);
            if (at.X > min.X + 40 && at.X < max.X - 40) return;
            float dx = Math.Clamp((min.X + max.X) / 2 - at.X, -(max.X - min.X) * 0.8f, (max.X - min.X) * 0.8f);
            var from = new Vector2((min.X + max.X) / 2, (min.Y + max.Y) / 2);
            // The finger stops before it lifts, so the row does not glide on past the card.
            road.host.Press(from);
            road.host.Move(from + new Vector2(dx, 0), steps: 10);
            road.host.Move(from + new Vector2(dx, 0), steps: 30);
            road.host.Release(from + new Vector2(dx, 0));
            road.host.RunFor(0.5f);
        }
    }

    // ----- between the rounds -----

    /// <summary>The one-against-one card's quick game, played with taps to its results, and back home.</summary>
    void OneAgainstOne()
    {
        const string start = Modals + NormalGameStart.TemplateName + "(Clone)/";
        Road.Tap(HomeSceneLayout.OneVsOneButton);
        Assert.True(Road.WaitStill(start + StartModalTemplates.StartButton), "no start modal: " + Road.Screen());
        Road.Tap(start + "panel/variations/tabs/tab2");
        Road.Tap(start + StartModalTemplates.StartButton);
        Assert.True(Road.Pump(() => Road.ActiveScene == GameManager.GameSceneName && GameManager.Instance?.GetGameState() == GameState.Active, 30),
            "the game never started: " + Road.Screen());
        OnlineTaps.Until(Road, new Random(5), step: 0.05f);
        Assert.True(Road.WaitFor(MatchingLayout.Path + "/" + MatchingLayout.LobbyButton, 15), "no results: " + Road.Screen());
        Road.Tap(MatchingLayout.Path + "/" + MatchingLayout.LobbyButton);
        AtHomeAfter("the match");
    }

    /// <summary>The router drops the link: the client connects again by itself.</summary>
    void DropTheLink()
    {
        int connections = _router.Wire.ConnectionCount;
        _router.Drop(User.id!);
        Assert.True(Road.Pump(() => _router.Wire.ConnectionCount > connections && Network.IsConnected(), 30), "no new link after the drop: " + Road.Screen());
        Host.RunFor(1);
        BackHome("after the dropped link");
    }

    const string FbButton = Modals + "SettingsModal(Clone)/panel/buttons/fb_btn";

    /// <summary>
    /// The settings' sign-in button: the social network signs in and the client starts again at the
    /// loading scene, which signs in with the network's account; the same button signs out, and the
    /// loading scene's guest button signs in again.
    /// </summary>
    void SignInWithTheNetworkAndOut()
    {
        Road.Tap(HomeSceneLayout.SettingsButton);
        Road.Tap(FbButton);
        Assert.True(Road.Pump(() => Road.ActiveScene == LoadingScene.SceneName || Road.ActiveScene == "SplashScene", 10), "the sign-in did not start again: " + Road.Screen());
        AtHomeAfter("the sign-in with the network");
        Assert.Equal(SocialId, User.fbid);

        Road.Tap(HomeSceneLayout.SettingsButton);
        Road.Tap(FbButton);
        Assert.True(Road.Pump(() => Road.ActiveScene != HomeScene.SceneName || Road.Shows(L.GuestButtonPath), 10), "the sign-out did not start again: " + Road.Screen());
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName || Road.Shows(L.GuestButtonPath), 20), "the sign-out led nowhere: " + Road.Screen());
        if (Road.ActiveScene != HomeScene.SceneName)
            Road.Tap(L.GuestButtonPath);
        AtHomeAfter("the guest sign-in after the sign-out");
    }
}
