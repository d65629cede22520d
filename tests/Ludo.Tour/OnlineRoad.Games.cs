using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>The spin wheel, the rewarded videos and the card game, each opened from the lobby and closed again.</summary>
public sealed partial class OnlineRoad
{
    const string WheelScreen = Modals + MiniGame.TemplateName + "(Clone)/";

    IEnumerable<Stop> GamesStops() =>
    [
        new("wheel", Wheel, CloseGames),
        new("ads", Ads, CloseGames),
        new("reward-box", RewardBoxStop, CloseGames),
        new("pick-card", PickCard),
        new("magic-pick-purchase", MagicPickPurchase, CloseGames),
    ];

    /// <summary>
    /// The card tab after a first game: the free pick dealt (or, once the day's bonus is taken, the
    /// paid cards with a magic pick held), the middle card picked, all three turned over.
    /// </summary>
    IEnumerator PickCard()
    {
        // The page opens once a game has been played.
        if (UserManager.Instance?.GetUser() is { gameStat: { } stats } user)
        {
            stats.gamesPlayed = Math.Max(1, stats.gamesPlayed);
            if (!user.CanCollectBonus() && _router is { } router)
            {
                router.Read(() => router.Users.Find(user.id)!.PaidPicks = Math.Max(1, router.Users.Find(user.id)!.PaidPicks));
                user.cardsCount = Math.Max(1, user.cardsCount);
            }
        }
        yield return Tap(HomeSceneLayout.Bottom + "cards_tab", "the cards tab");
        yield return Hurried(() => Dealt() is not null, 10, "the cards dealt");
        yield return Settle(0.8f);
        yield return Tap(Dealt()!, "the middle card");
        yield return Hurried(() => Shown(PickCardLayerTemplate.CollectButton), 10, "the cards turned over");
        yield return Settle(1.0f);
    }

    /// <summary>
    /// The cards collected: the paid set is dealt, and without a magic pick held its buy button
    /// opens the magic pick's purchase panel.
    /// </summary>
    IEnumerator MagicPickPurchase()
    {
        yield return Tap(PickCardLayerTemplate.CollectButton, "the cards' collect button");
        yield return Hurried(() => Shown(PickCardLayerTemplate.BuyButton), 15, "the magic pick's buy button");
        yield return Settle(0.6f);
        yield return Tap(PickCardLayerTemplate.BuyButton, "the magic pick's buy button");
        yield return Wait(() => Shown(Modals + CardPurchase.TemplateName + "(Clone)/panel"), 5, "the magic pick's purchase panel");
        yield return Settle(0.8f);
    }

    /// <summary>The middle card of the group dealt and ready to pick, if any.</summary>
    static string? Dealt()
    {
        if (LobbyTable()?.pickCard?.GetComponent<PickCardLayer>() is not { } page) return null;
        if (page.FreeCards is { activeSelf: true } && page.FreeCardSet is [_, { button.interactable: true }, _]) return PickCardLayerTemplate.FreeCard(1);
        if (page.PaidCards is { activeSelf: true } && page.PaidCardSet is [_, { button.interactable: true }, _]) return PickCardLayerTemplate.PaidCard(1);
        return null;
    }

    const string AdsScreen = Modals + RewardedAdsLayer.TemplateName + "(Clone)/";
    const string BoxScreen = Modals + RewardBox.TemplateName + "(Clone)/";

    /// <summary>The video list from the head-up bar: the first video watched, its gold flying to the balance, the second next.</summary>
    IEnumerator Ads()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/ads", "the videos button");
        yield return Wait(() => Shown(AdsScreen + RewardedAdsLayerTemplate.RowButton(0)), 5, "the video list");
        yield return Settle(0.6f);
        yield return Tap(AdsScreen + RewardedAdsLayerTemplate.RowButton(0), "the first video");
        yield return Hurried(() => UserManager.Instance?.GetUser()?.adNum == 1, 20, "the first video's reward");
        yield return Settle(1.6f);
    }

    /// <summary>The reward box after the list's video: one point reached, the second video watched and its reward on the card.</summary>
    IEnumerator RewardBoxStop()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/reward_box", "the reward box button");
        yield return Wait(() => Shown(BoxScreen + RewardBoxTemplate.WatchButton), 5, "the reward box");
        yield return Settle(0.6f);
        yield return Tap(BoxScreen + RewardBoxTemplate.WatchButton, "the watch button");
        yield return Hurried(() => Shown(BoxScreen + RewardBoxTemplate.CollectButton), 20, "the reward card of the second point");
        yield return Settle(1.0f);
    }

    /// <summary>The wheel turned with a spin a friend gave: it slows onto the router's segment and shows the prize.</summary>
    IEnumerator Wheel()
    {
        // Spins from two friends, held on both sides as a login would have brought them, and a social id to spin with.
        string[] spins = ["tour_friend_1:1", "tour_friend_2:2", "tour_friend_2:3"];
        if (UserManager.Instance?.GetUser() is { } user && _router is { } router)
        {
            router.Read(() =>
            {
                var held = router.Users.Find(user.id)!.Spins;
                held.Clear();
                held.AddRange(spins);
                return 0;
            });
            user.spins.Clear();
            user.spins.AddRange(spins);
            user.fbid = "tour_me";
        }
        // The home page's wheel button shows once the home scene starts with the wheel's prizes held.
        yield return Wait(() => Shown(HomeSceneLayout.Main + "on_screen_btns/spin_btn"), 5, "the wheel's button");
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/spin_btn", "the wheel's button");
        yield return Wait(() => Shown(WheelScreen + MiniGameTemplate.SpinButton), 5, "the spin wheel with spins");
        yield return Settle(0.6f);
        yield return Tap(WheelScreen + MiniGameTemplate.SpinButton, "the spin button");
        yield return Hurried(() => Shown(WheelScreen + MiniGameTemplate.BackButton), 20, "the wheel's result");
        yield return Settle(1.2f);
    }

    /// <summary>Back to the lobby's home page with no modal open.</summary>
    IEnumerator CloseGames()
    {
        for (int i = 0; i < 8 && ModalManager.Instance?.IsModalOpen() == true; i++)
        {
            ModalManager.Instance.CloseTopModal();
            yield return Settle(0.4f);
        }
        if (LobbyTable() is { } table && table.activePage != TableManager.PageType.HomePage)
        {
            table.OpenHome();
            yield return Settle(0.4f);
        }
    }

    static TableManager? LobbyTable() => Ludo.Platform.SceneObject.Find(TableManager.Path)?.GetComponent<TableManager>();
}
