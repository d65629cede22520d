using Ludo.Client.Clubs;
using Ludo.Client.Clubs.Chat;
using Ludo.Client.Clubs.Pages;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Client.Social;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.EndToEnd;

// Screens whose request the router takes and never answers: each wait ends within its bound, with
// its ring gone, on the common error dialog or on the screen's own message for a failed request.
public sealed partial class EveryScreenRoadTests
{
    /// <summary>What a wait without its reply ends on.</summary>
    public enum Ending { ErrorDialog, WatchLaterMessage }

    /// <summary>
    /// A request swallowed by the router: the visit that opens its screen, the tap that sends it, and
    /// how the wait ends; <paramref name="Before"/> readies the client before the visit.
    /// </summary>
    sealed record Unanswered(string Visit, string Route, string Code, Action<ClientRoad>? Send, Ending Ending, float Bound, Action? Before = null);

    static readonly float VideoClaims = RewardBox.ClaimAttempts * RewardBox.ClaimInterval;

    static Unanswered UnansweredCase(string name) => name switch
    {
        "another player's profile" => new(name, Routes.User, SocialCodes.Profile, null, Ending.ErrorDialog, ReplyBound.Seconds),
        "magic chest" => new(name, Routes.User, EconomyRequests.DailyBonusRequest().PayloadURI!,
            r => r.Tap(Modals + MagicChestLayer.TemplateName + "(Clone)/" + MagicChestLayer.OpenButton), Ending.ErrorDialog, ReplyBound.Seconds),
        "store on gold" => new(name, Routes.User, CompletePurchaseMessage.Code, r => r.Tap(FirstBuyButton()), Ending.ErrorDialog, ReplyBound.Seconds),
        // The reward box asks again at its interval, then gives up as for a refused claim.
        "reward box" => new(name, Routes.User, GetAdRewardMessage.Code,
            r => r.Tap(Modals + RewardBox.TemplateName + "(Clone)/" + RewardBoxTemplate.WatchButton), Ending.WatchLaterMessage, VideoClaims),
        "videos" => new(name, Routes.User, GetAdRewardMessage.Code,
            r => r.Tap(Modals + RewardedAdsLayer.TemplateName + "(Clone)/" + RewardedAdsLayerTemplate.RowButton(0)), Ending.WatchLaterMessage, ReplyBound.Seconds),
        // The full-screen loader of a club being left.
        "club list" => new(name, Routes.User, ClubCodes.Leave, JoinAndLeaveTheFirstClub, Ending.ErrorDialog, ReplyBound.Seconds),
        // The join page's first page of recommended clubs.
        "club list page" => new("club list", Routes.User, ClubCodes.List, null, Ending.ErrorDialog, ReplyBound.Seconds),
        "club information" => new(name, Routes.User, ClubCodes.Members, null, Ending.ErrorDialog, ReplyBound.Seconds),
        // After a game that counts for the league the table is asked for again as the page opens.
        "league" => new(name, Routes.User, Ludo.Client.Wire.Social.LeagueMemberMessage.Code, null, Ending.ErrorDialog, ReplyBound.Seconds,
            () => Ludo.Client.Events.LeagueManager.Instance!.SetRefresh(3)),
        "referral" => new(name, Routes.User, SocialCodes.Referral, EnterInviteCode, Ending.ErrorDialog, ReplyBound.Seconds),
        // The weekly free pack of token boosts, bought with gems (for none).
        "token boosts" => new("store page", Routes.User, InGamePurchaseMessage.Code, r => r.Tap(FreeBoostButton()), Ending.ErrorDialog, ReplyBound.Seconds),
        "dice per game mode" => new("dice collection", Routes.User, DiceSettingMessage.Code, SaveADiceSlot, Ending.ErrorDialog, ReplyBound.Seconds),
        "dice upgrade" => new("dice collection", Routes.User, DiceUpgradeMessage.Code, UpgradeALevelDice, Ending.ErrorDialog, ReplyBound.Seconds),
        _ => throw new ArgumentException("no such case: " + name),
    };

    /// <summary>The first club of the list joined, its information opened from its page, and left.</summary>
    static void JoinAndLeaveTheFirstClub(ClientRoad r)
    {
        Assert.True(r.RunUntil(() => ActiveChildren(JoinRows) >= 3 && !Busy(r, out _), 10), "no club list: " + r.Screen());
        TapFirstClub(r, "join_btn");
        const string info = ClubItem.Path + ClubActivityTemplate.Name + "/" + ClubActivityTemplate.Header + "/info";
        Assert.True(r.Pump(() => r.Shows(info) && !Busy(r, out _), 20), "the club's page never came: " + r.Screen());
        r.Tap(info);
        r.Tap(ClubInfo + ClubModalsTemplate.LeaveButton);
        r.Tap(ModalPanel(CommonModalTemplate.Name) + "/" + CommonModalTemplate.RedButton);
    }

    /// <summary>A friend's invite code typed in the referral window's code entry and sent.</summary>
    static void EnterInviteCode(ClientRoad r)
    {
        const string input = Modals + InputModal.TemplateName + "(Clone)/panel/";
        r.Tap(Modals + ReferralInfoModal.TemplateName + "(Clone)/panel/enter_code_btn");
        Assert.True(r.WaitFor(input + "input"), "no code entry: " + r.Screen());
        r.Tap(input + "input");
        r.host.TypeText("FRND2024");
        r.host.RunFor(0.3f);
        r.Tap(input + "enter_btn");
    }

    /// <summary>From the collection, the first level dice put into the four-player classic slot and saved.</summary>
    static void SaveADiceSlot(ClientRoad r)
    {
        const string levels = Modals + Ludo.Client.Dice.CollectionModal.TemplateName + "(Clone)/";
        const string info = Modals + Ludo.Client.Dice.DiceInfoModal.TemplateName + "(Clone)/";
        const string select = Modals + Ludo.Client.Dice.DiceSelectModal.TemplateName + "(Clone)/";
        r.Tap(Modals + Ludo.Client.Dice.DiceCollectionLayer.TemplateName + "(Clone)/" + Ludo.Client.Dice.DiceCollectionLayer.LevelDiceButton);
        r.Tap(levels + Ludo.Client.Dice.CollectionModal.Grid + "/dice_1");
        r.Tap(info + Ludo.Client.Dice.DiceInfoModal.UseButton);
        r.Tap(select + Ludo.Client.Dice.DiceSelectModal.SlotPath(2));
        r.Tap(select + Ludo.Client.Dice.DiceSelectModal.SaveButton);
    }

    /// <summary>From the collection, the first level dice taken up a level.</summary>
    static void UpgradeALevelDice(ClientRoad r)
    {
        r.Tap(Modals + Ludo.Client.Dice.DiceCollectionLayer.TemplateName + "(Clone)/" + Ludo.Client.Dice.DiceCollectionLayer.LevelDiceButton);
        r.Tap(Modals + Ludo.Client.Dice.CollectionModal.TemplateName + "(Clone)/" + Ludo.Client.Dice.CollectionModal.Grid + "/dice_1");
        r.Tap(Modals + Ludo.Client.Dice.DiceInfoModal.TemplateName + "(Clone)/" + Ludo.Client.Dice.DiceInfoModal.UpgradeButton);
    }

    /// <summary>The buy button of the store page's free token boost pack.</summary>
    static string FreeBoostButton()
    {
        var page = SceneObject.Find(HomeSceneLayout.Root + StoreItemLayout.Name)!;
        return page.GetComponentsInChildren<BuyOption>().First(o => o.isActiveAndEnabled && o.free is { activeSelf: true }).buyBtn!.gameObject.GetPath();
    }

    /// <summary>The store's first offer bought with money.</summary>
    static string FirstBuyButton()
    {
        var store = SceneObject.Find(Modals + StoreModal.TemplateName + "(Clone)/panel/main_content")!;
        return store.GetComponentsInChildren<BuyOption>().First(o => o.isActiveAndEnabled).buyBtn!.gameObject.GetPath();
    }

    /// <summary>Seconds a video takes to play on this machine and its reward to be claimed, beyond the wait's bound.</summary>
    const float Slack = 6;

    [Theory]
    [InlineData("another player's profile")]
    [InlineData("magic chest")]
    [InlineData("store on gold")]
    [InlineData("reward box")]
    [InlineData("videos")]
    [InlineData("club list")]
    [InlineData("club list page")]
    [InlineData("club information")]
    [InlineData("league")]
    [InlineData("referral")]
    [InlineData("token boosts")]
    [InlineData("dice per game mode")]
    [InlineData("dice upgrade")]
    public void A_reply_the_router_never_sends_ends_within_its_bound_with_no_ring_turning(string name)
    {
        var @case = UnansweredCase(name);
        SeedRouter();
        int swallowed = 0;
        _router.Handlers.Replace(@case.Route, @case.Code, _ => Interlocked.Increment(ref swallowed));
        _router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login);
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            request.User.MagicChests = Math.Max(request.User.MagicChests, 2);
            // A level dice held, to put into a slot.
            if (@case.Code is DiceSettingMessage.Code or DiceUpgradeMessage.Code)
                request.User.LevelDice.TryAdd("1", new DiceData { id = "1", level = 2, count = 20 });
            login(request);
        });
        _road = new ClientRoad(_router, _data);
        Host.LoadScene(Ludo.Client.Core.ClientScenes.FirstScene);
        Road.Tap(L.GuestButtonPath, 15);
        AtHomeAfter("the sign-in");
        @case.Before?.Invoke();

        Visits().Single(v => v.Name == @case.Visit).Open(Road);
        Host.RunFor(1);
        @case.Send?.Invoke(Road);
        Assert.True(Road.Pump(() => Volatile.Read(ref swallowed) > 0, 20), $"no request \"{@case.Code}\" went out: {Road.Screen()}");

        double start = Host.Engine.Clock.Realtime, limit = @case.Bound + Slack;
        string? busy = null;
        while (!(Ended(@case.Ending) && !Busy(Road, out busy)))
        {
            Assert.True(Host.Engine.Clock.Realtime - start <= limit,
                $"\"{name}\" still waits after {limit} s ({(busy is null ? "no end shown" : "busy at " + busy)}): {Road.Screen()}");
            Host.Step();
        }
        // Not before its time: the wait was given its bound. The clock here starts once the router has
        // seen the request, which on a loaded machine can be seconds after the wait began.
        Assert.True(Host.Engine.Clock.Realtime - start >= @case.Bound / 2, $"\"{name}\" gave up after {Host.Engine.Clock.Realtime - start} s");
        Assert.True(Host.Errors.Count == 0, "errors: " + string.Join(" / ", Host.Errors.Select(e => e.ToString())));
    }

    static bool Ended(Ending ending) => ending switch
    {
        Ending.ErrorDialog => ModalManager.Instance?.activeModals.Values.OfType<CommonModal>()
            .Any(m => m.currOptions is { heading: ReplyBound.ErrorHeading, message: ReplyBound.ErrorMessage } && m.gameObject.activeInHierarchy) == true,
        _ => ModalManager.Instance?.activeModals.Values.OfType<FloatMessageModal>().Any(m => m.gameObject.activeInHierarchy
            && m.GetComponentsInChildren<Text>().Any(t => t.text == LocaleManager.Instance!.GetLocaleString("STH_WRONG_WATCH_LATER"))) == true,
    };
}
