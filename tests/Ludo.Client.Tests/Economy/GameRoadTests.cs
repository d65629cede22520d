/*
 * Plays the spin wheel and the rewarded videos through their real modals against a local router,
 * up to the balances both sides end with. SignIn seeds the router's user at the first login and
 * waits for a bare home scene whose modal layer holds the modals. Each test then opens its modals,
 * presses their handlers or raises the ad events, and pumps the road until the outcome shows. The
 * router's received and refused lists prove how often a claim went out.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.Net;
using Ludo.Client.Tests.EndToEnd;
using Ludo.Client.Wire;
using Ludo.Client.Wire.User;
using Ludo.Platform;
using Ludo.TestRouter;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.Client.Tests.Economy;

/// <summary>
/// A guest signed in at the local router turns the spin wheel and watches a video from the list:
/// the wheel rests on the segment the router chose, and the balances and the cycle are the router's.
/// </summary>
public sealed class GameRoadTests : IDisposable
{
    readonly LocalRouter _router = new(new RouterOptions { Seed = 9, Pace = 0.002, HeartbeatInterval = 0.2 });
    readonly ClientRoad _road;

    public GameRoadTests()
    {
        _road = new ClientRoad(_router);
        _road.host.Register(LoadingScene.HomeSceneName, () => new SceneObject("Canvas", Place.Stretch) { ModalManager.BuildModalLayer() });
    }

    public void Dispose()
    {
        // The network is reset before the road and the router it runs over are disposed.
        Network.Reload();
        _road.Dispose();
        _router.Dispose();
    }

    UserData User => UserManager.Instance!.GetUser()!;

    UserState RouterUser => _router.Users.Find("guest1")!;

    void SignIn(Action<UserState> seed)
    {
        Assert.True(_router.Handlers.TryGet(Routes.User, UserGetMessage.Code, out var login));
        // The seed runs inside the login request, ahead of the router's own handler, so the reply
        // already contains the seeded spins or chest. Later logins of the same user skip it.
        _router.Handlers.Replace(Routes.User, UserGetMessage.Code, request =>
        {
            if (request.User.Logins == 0) seed(request.User);
            login(request);
        });
        _road.host.LoadScene(LoadingScene.SceneName);
        _road.Tap(L.GuestButtonPath);
        Assert.True(_road.Pump(() => _road.ActiveScene == LoadingScene.HomeSceneName && Network.IsConnected()), "no home scene: " + _road.Screen());
    }

    [Fact]
    public void The_wheel_rests_on_the_routers_segment_and_a_watched_video_is_granted_once()
    {
        SignIn(user => user.Spins.AddRange(["fb9:1", "fb9:2"]));
        // Set on the client only: the seeded spins came from friends, and the wheel is played here
        // as a user who has a social id.
        User.fbid = "fb-me";
        var modals = ModalManager.Instance!;
        modals.OpenMiniGame();
        var wheel = modals.GetModal(MiniGame.TemplateName)!.GetComponent<MiniGame>()!;
        wheel.OnSpinClicked();
        // The wheel has to spin up, get the router's answer and slow down before the
        // congratulations show, hence the longer limit of 30.
        Assert.True(_road.Pump(() => wheel.congratsWrapper!.activeSelf, 30), "the wheel never stopped: " + string.Join(" / ", _router.Refused));

        var prizes = ClientRoot.Get<ConfigManager>()!.GetSpinConfig().elements!;
        // With eight segments of 45 degrees, angle 0 is segment 0, so the prize text is checked
        // against prizes[0]. Both follow from the segment this router picks, so another seed may
        // need other values.
        Assert.Equal(0f, wheel.rotatingPart!.localEulerAngles.Z % 360, 3);
        Assert.Equal("You won " + SpinWheelPrizes.PrizeText(prizes[0]) + "!", wheel.rewardInfo!.text);
        Assert.Equal(["fb9:2"], User.spins);
        Assert.Equal(_router.Read(() => (RouterUser.Gold, RouterUser.Gems)), (User.gold, User.gems));

        wheel.CloseModal(false);
        modals.OpenRewardedAdsLayer();
        var list = modals.GetModal(RewardedAdsLayer.TemplateName)!.GetComponent<RewardedAdsLayer>()!;
        var events = EventManager.Instance!;
        // The raised ad events act for the owner of the video, so the list has to be made the
        // owner before they are triggered.
        Ludo.Client.Core.Platform.AdsManager.Instance!.Owner = list;
        // The order matters: the reward is marked as earned first, and closing the video then
        // sends the claim. A video closed without an earned reward claims nothing.
        events.TriggerEvent(EventNames.RewardedAdRewardEarned);
        events.TriggerEvent(EventNames.RewardedAdClosed);
        Assert.True(_road.Pump(() => User.adNum == 1), "the video was never granted");
        Assert.Equal(1, _router.Read(() => RouterUser.AdNum));
        Assert.Single(_router.ReceivedOn(Routes.User, GetAdRewardMessage.Code));
        Assert.Empty(_router.Refused);
        Assert.Equal(_router.Read(() => (RouterUser.Gold, RouterUser.Gems)), (User.gold, User.gems));
        // With one video watched, the row at index 1 is the next and must be open for a tap.
        Assert.True(list.btnList[1].btn!.interactable);
    }

    [Fact]
    public void A_video_for_a_chests_extra_card_pays_the_chest_once_and_leaves_the_list_unchanged()
    {
        SignIn(user =>
        {
            user.Chest.ChestKillMeter = 10;
            user.ChestAdClaimable = true;
        });
        var modals = ModalManager.Instance!;
        var ads = Ludo.Client.Core.Platform.AdsManager.Instance!;
        // This test goes through the ad manager itself instead of raising events, so a video has
        // to be loaded before the chest can show one.
        ads.RequestRewardBasedVideo();
        Assert.True(_road.Pump(() => ads.adAvailable), "no video loaded");
        // The list is opened as well, so that it is there to react wrongly if the chest's video
        // were taken for one of its own.
        modals.OpenRewardedAdsLayer();
        var list = modals.GetModal(RewardedAdsLayer.TemplateName)!.GetComponent<RewardedAdsLayer>()!;
        modals.OpenChestBox(ChestType.KillChest, null);
        var chest = modals.GetModal("ChestBox")!.GetComponent<ChestBox>()!;

        chest.OnClickAdAccept();
        Assert.True(_road.Pump(() => _router.ReceivedOn(Routes.User, ChestAdRewardMessage.Code).Count == 1, 30), "the chest's card was never claimed");
        // The condition is never met, so this simply runs on for its whole limit; a second claim
        // or a stray one from the list would arrive in that time.
        _road.Pump(() => false, 2);
        Assert.Equal(_router.Read(() => (RouterUser.Gold, RouterUser.Gems)), (User.gold, User.gems));

        Assert.Single(_router.ReceivedOn(Routes.User, ChestAdRewardMessage.Code));
        Assert.Empty(_router.ReceivedOn(Routes.User, GetAdRewardMessage.Code));
        Assert.Equal((0, 0), (User.adNum, _router.Read(() => RouterUser.AdNum)));
        Assert.False(list.isInvoking);
        Assert.True(list.btnList[0].btn!.interactable);
        // The chest gives up ownership once its video is over, so a later video is not credited to
        // it.
        Assert.Null(ads.Owner);
        Assert.True(_router.Refused.Count == 0, string.Join(" / ", _router.Refused));
    }
}
