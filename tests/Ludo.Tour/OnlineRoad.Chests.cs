using System.Collections;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>The chests: the daily magic chest opened from the lobby and its coins revealed.</summary>
public sealed partial class OnlineRoad
{
    const string MagicChest = Modals + MagicChestLayer.TemplateName + "(Clone)/";

    IEnumerable<Stop> ChestsStops() =>
    [
        new("magic-chest", MagicChestOpened, LeaveMagicChest),
        new("chest-video", ChestVideoCard, LeaveChestVideo),
        new("chest", ChestRevealed, LeaveChest),
        new("vault", VaultShown),
        new("vault-info", VaultInfoFirst),
        new("vault-info-2", VaultInfoSecond, LeaveVaultInfo),
        new("vault-payout", VaultPayout, LeaveVault),
    ];

    const string VaultWindow = Modals + VaultModal.TemplateName + "(Clone)/";
    const string VaultInfo = Modals + VaultInfoModal.TemplateName + "(Clone)/panel/";

    /// <summary>
    /// The head-up bar's vault, which shows from level 4 (the router gave the guest that level with
    /// the login): the coins won, the bonus gems, the timer and the price.
    /// </summary>
    IEnumerator VaultShown()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/vault", "the head-up bar's vault");
        yield return Wait(() => Shown(VaultWindow + VaultModal.BuyButtonPath), 5, "the vault");
        yield return Settle(1.0f);
    }

    /// <summary>The vault's info button: the first page of its explanation.</summary>
    IEnumerator VaultInfoFirst()
    {
        yield return Tap(VaultWindow + "panel/info_btn", "the vault's info button");
        yield return Wait(() => Shown(VaultInfo + "page_1"), 5, "the vault's first info page");
        yield return Settle(0.8f);
    }

    /// <summary>The arrow: the second page.</summary>
    IEnumerator VaultInfoSecond()
    {
        yield return Tap(VaultInfo + "next_btn", "the info's next arrow");
        yield return Wait(() => Shown(VaultInfo + "page_2"), 5, "the vault's second info page");
        yield return Settle(0.6f);
    }

    IEnumerator LeaveVaultInfo()
    {
        yield return Tap(VaultInfo + "ok_btn", "the info's okay");
        yield return Wait(() => !Shown(VaultInfo + "ok_btn"), 5, "the vault's info closed");
        yield return Settle(0.8f);
    }

    /// <summary>The vault bought: the router pays out its coins and gems, the vault opens on them.</summary>
    IEnumerator VaultPayout()
    {
        yield return Tap(VaultWindow + VaultModal.BuyButtonPath, "the vault's buy button");
        yield return Wait(() => Shown(VaultWindow + VaultModal.CollectButtonPath), 15, "the vault's payout");
        yield return Settle(2.4f);
    }

    /// <summary>The payout collected: the coins fly, the vault's chest opens and goes back, the gems fly, the vault closes.</summary>
    IEnumerator LeaveVault()
    {
        for (int i = 0; i < 10 && Shown(VaultWindow + "panel"); i++)
        {
            yield return HurriedAtMost(() => !Shown(VaultWindow + "panel") || Shown(ChestWindow + ChestBox.LobbyButton) || Shown(ChestWindow + ChestBox.ChestButton)
                || Shown(VaultWindow + VaultModal.CollectButtonPath), 5);
            if (Shown(ChestWindow + ChestBox.LobbyButton)) yield return Tap(ChestWindow + ChestBox.LobbyButton, "the vault chest's back button");
            else if (Shown(ChestWindow + ChestBox.ChestButton)) yield return Tap(ChestWindow + ChestBox.ChestButton, "the vault's chest");
            else if (Shown(VaultWindow + VaultModal.CollectButtonPath)) yield return Tap(VaultWindow + VaultModal.CollectButtonPath, "the payout's collect button");
            yield return Settle(1.5f);
        }
        yield return Wait(() => !Shown(VaultWindow + "panel") && !Shown(ChestWindow + "panel"), 5, "the vault closed");
        yield return Settle(0.5f);
    }

    const string ChestWindow = Modals + ChestBox.TemplateName + "(Clone)/";

    /// <summary>
    /// The full goal meter of the lobby tapped: the router opens the goal chest, tapped card by card
    /// (its video offer declined) until all lie together.
    /// </summary>
    IEnumerator ChestRevealed()
    {
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/goal_meter", "the full goal meter");
        yield return TapChestUntil(ChestVideo + "reject_btn", ChestWindow + ChestBox.LobbyButton);
        if (Shown(ChestVideo + "reject_btn")) yield return Tap(ChestVideo + "reject_btn", "the video card's no-thanks");
        yield return TapChestUntil(ChestWindow + ChestBox.LobbyButton);
        yield return Wait(() => Shown(ChestWindow + ChestBox.LobbyButton), 10, "every card laid out");
        yield return Settle(0.8f);
    }

    const string ChestVideo = ChestWindow + "panel/content/ad_reward/";

    /// <summary>The full kill meter of the lobby tapped: the router's kill chest, whose last card offers one more for a video.</summary>
    IEnumerator ChestVideoCard()
    {
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/kill_meter", "the full kill meter");
        yield return TapChestUntil(ChestVideo + "reject_btn");
        yield return Wait(() => Shown(ChestVideo + "reject_btn"), 10, "the watch-a-video card");
        yield return Settle(0.8f);
    }

    /// <summary>No video: the rest of the cards, then the lobby button.</summary>
    IEnumerator LeaveChestVideo()
    {
        yield return Tap(ChestVideo + "reject_btn", "the video card's no-thanks");
        yield return TapChestUntil(ChestWindow + ChestBox.LobbyButton);
        yield return LeaveChest();
    }

    /// <summary>Taps the chest, a card at a time, until one of the objects at <paramref name="until"/> shows.</summary>
    IEnumerator TapChestUntil(params string[] until)
    {
        bool Reached() => until.Any(Shown);
        for (int i = 0; i < 12 && !Reached(); i++)
        {
            yield return Hurried(() => Shown(ChestWindow + ChestBox.ChestButton) || Reached(), 10, "the chest ready for a tap");
            yield return Settle(0.7f);
            if (!Reached()) yield return Tap(ChestWindow + ChestBox.ChestButton, "the chest");
        }
    }

    IEnumerator LeaveChest()
    {
        yield return Tap(ChestWindow + ChestBox.LobbyButton, "the chest's lobby button");
        yield return Wait(() => !Shown(ChestWindow + "panel"), 5, "the chest closed");
    }

    /// <summary>The lobby's magic chest button, the free chest opened: the coins it held on their card.</summary>
    IEnumerator MagicChestOpened()
    {
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/magic_chest_btn", "the magic chest button");
        yield return Wait(() => Shown(MagicChest + MagicChestLayer.OpenButton), 5, "the magic chest");
        yield return Settle(0.6f);
        yield return Tap(MagicChest + MagicChestLayer.OpenButton, "the chest's open button");
        yield return Hurried(() => Shown(MagicChest + MagicChestLayer.CollectButtonPath), 10, "the coins revealed");
        yield return Settle(0.8f);
    }

    IEnumerator LeaveMagicChest()
    {
        yield return Tap(MagicChest + MagicChestLayer.CollectButtonPath, "the collect button");
        yield return Settle(1.5f);
        yield return Tap(MagicChest + "panel/close_btn", "the chest's close button");
        yield return Wait(() => !Shown(MagicChest + "panel"), 5, "the magic chest closed");
    }
}
