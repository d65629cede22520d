using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Client.Net;
using Ludo.Client.Tests.Core;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using Ludo.ScreenCheck;
using Ludo.TestRouter;
using Ludo.TestRouter.User;
using Xunit.Abstractions;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>
/// The online road as a new player walks it, with the whole client in a headless host against the
/// local router: the first start on a fresh machine, the guest sign-in and the pop-ups it brings,
/// the daily chest, gems from the store, a chest, the dice for a mode, a one-against-one game for a
/// fee and a prize, a four-player game with talk, a watcher and a broken link, a friend's profile, a
/// club and its chat, an event, a tournament, the league and the quests, and a second start on the
/// same machine that brings the same player back. Every screen on the way is checked for bare tags.
/// </summary>
public sealed partial class WholeOnlineRoadTests : IDisposable
{
    const string Modals = "Canvas/modal_layer/";

    readonly LocalRouter _router = new(new RouterOptions { Seed = 21, Pace = 0.002, HeartbeatInterval = 0.2, PlayAwaySeats = false });
    readonly TempFolder _data = new();
    readonly ITestOutputHelper _output;
    readonly DateTime _started = DateTime.UtcNow;
    ClientRoad? _road;

    public WholeOnlineRoadTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        _friend?.Dispose();
        _road?.Dispose();
        _router.Dispose();
        _data.Dispose();
    }

    ClientRoad Road => _road ?? throw new InvalidOperationException("the client has not started");

    HeadlessHost Host => Road.host;

    static UserData User => UserManager.Instance!.GetUser()!;

    string UserId => User.id!;

    UserState OnRouter => _router.Users.Find(UserId)!;

    (long gold, long gems) RouterBalances()
    {
        var id = UserId;
        return _router.Read(() => (_router.Users.Find(id)!.Gold, _router.Users.Find(id)!.Gems));
    }

    [Fact]
    public void A_new_player_walks_the_whole_online_game_and_comes_back_to_the_same_account()
    {
        FirstStart();
        DailyChest();
        GemsFromTheStore();
        KillChest();
        DiceForAMode();
        OneAgainstOne();
        FourPlayersWithTalkAWatcherAndABrokenLink();
        FriendAndProfile();
        ClubAndChat();
        EventAndTournament();
        LeagueAndQuests();
        SecondStart();
        Assert.Empty(_router.Faults);
    }

    /// <summary>A milestone, with the real and the game seconds so far (a slow step shows in the log).</summary>
    void Passed(string what) =>
        _output.WriteLine(FormattableString.Invariant($"{(DateTime.UtcNow - _started).TotalSeconds,6:0.0} s real, {Host.Engine.Clock.Realtime,7:0.0} s game: {what}"));

    /// <summary>No text on the screen is a bare localisation tag (see <see cref="BareTags"/>), and nothing has thrown.</summary>
    void AssertLocalised(string where)
    {
        Host.Step();
        var bare = BareTags.Among(Host.ShownTexts());
        Assert.True(bare.Count == 0, $"bare tags on {where}: {string.Join(", ", bare)}");
        Assert.True(Host.Errors.Count == 0, $"errors by {where}: {string.Join(" / ", Host.Errors.Select(e => e.ToString()))}");
    }

    bool AtHome() => Road.ActiveScene == HomeScene.SceneName && Road.Shows(HomeSceneLayout.OneVsOneButton);

    static int TopModal() => ModalManager.Instance?.GetTopModalIndex() ?? -1;

    static string[] OpenModals() => ModalManager.Instance?.activeModals.OrderBy(p => p.Key)
        .Select(p => p.Value.gameObject.name.Replace(ModalManager.CloneSuffix, "", StringComparison.Ordinal)).ToArray() ?? [];

    /// <summary>Closes what is open over the home page with the back key, top first; the names closed.</summary>
    List<string> CloseAll(string where)
    {
        var closed = new List<string>();
        for (int i = 0; i < 8 && TopModal() >= 0; i++)
        {
            var top = OpenModals()[^1];
            AssertLocalised($"{where}: {top}");
            Host.PressKey(Key.Escape);
            Assert.True(Road.RunUntil(() => !OpenModals().Contains(top) || OpenModals().Length == 0, 3), $"{top} stayed open after the back key ({where})");
            closed.Add(top);
            Host.RunFor(0.3f);
        }
        Assert.True(TopModal() < 0, $"still open after {where}: {string.Join(", ", OpenModals())}");
        return closed;
    }

    /// <summary>Back to the home page with nothing over it, from wherever the last step ended.</summary>
    void BackHome(string where)
    {
        Assert.True(Road.Pump(() => Road.ActiveScene == HomeScene.SceneName, 20), $"no lobby after {where}: {Road.Screen()}");
        Host.RunFor(0.5f);
        CloseAll(where);
        if (!Road.Shows(HomeSceneLayout.OneVsOneButton) && Road.Shows(HomeSceneLayout.Bottom + "home_tab"))
            Road.Tap(HomeSceneLayout.Bottom + "home_tab");
        Assert.True(Road.WaitFor(HomeSceneLayout.OneVsOneButton), $"the home page never came back after {where}: {Road.Screen()}");
    }

    static Headup HeadUp => EngineObject.FindObjectsOfType<Headup>().Single(h => h.gameObject.activeInHierarchy);

    /// <summary>The head-up bar's counters have settled on the balances of the user and of the router.</summary>
    void AssertBalancesShown(string after)
    {
        var (gold, gems) = RouterBalances();
        Assert.True(Road.Pump(() => User.gold == gold && User.gems == gems, 5), $"after {after} the client holds {User.gold}/{User.gems}, the router {gold}/{gems}");
        Assert.True(Road.RunUntil(() => HeadUp.goldCount!.text == NumberFormatter.ToSimpleK(gold) && HeadUp.gemCount!.text == NumberFormatter.ToSimpleK(gems), 8),
            $"after {after} the head-up bar shows {HeadUp.goldCount!.text} gold and {HeadUp.gemCount!.text} gems for {gold} and {gems}");
    }
}
