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
        new("chest", ChestRevealed, LeaveChest),
        new("vault", VaultShown, LeaveVault),
    ];

    const string VaultWindow = Modals + VaultModal.TemplateName + "(Clone)/";

    /// <summary>The vault with coins won, 60 % above its base: the bonus gems, the gain, the timer and the price.</summary>
    IEnumerator VaultShown()
    {
        if (Ludo.Client.Account.UserManager.Instance?.GetUser() is { } user)
        {
            user.vaultCoins = 4000;
            user.vaultTimeLeft = 3 * 3600 + 20 * 60;
            if (_router is { } router) router.Read(() => router.Users.Find(user.id)!.VaultCoins = 4000);
        }
        // As the head-up bar's vault button does from level 4.
        Ludo.Client.Core.Ui.ModalManager.Instance?.OpenVault();
        yield return Wait(() => Shown(VaultWindow + VaultModal.BuyButtonPath), 5, "the vault");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveVault()
    {
        yield return Tap(VaultWindow + "panel/close_btn", "the vault's close button");
        yield return Wait(() => !Shown(VaultWindow + "panel"), 5, "the vault closed");
    }

    const string ChestWindow = Modals + ChestBox.TemplateName + "(Clone)/";

    /// <summary>A tournament chest with its rewards known, tapped open card by card until all lie together.</summary>
    IEnumerator ChestRevealed()
    {
        Ludo.Client.Core.Ui.ModalManager.Instance?.OpenChestBox(Ludo.Client.Wire.User.ChestType.TournamentChest, new List<Ludo.Client.Wire.User.ChestRewardData>
        {
            new() { type = 2, count = 25 },
            new() { type = 5, count = 3, diceId = "1", faceId = 4 },
            new() { type = 1, count = 2500 },
            new() { type = 3, count = 3600 },
            new() { type = 14, count = 2 },
        });
        for (int i = 0; i < 12 && !Shown(ChestWindow + ChestBox.LobbyButton); i++)
        {
            yield return Wait(() => Shown(ChestWindow + ChestBox.ChestButton) || Shown(ChestWindow + ChestBox.LobbyButton), 10, "the chest ready for a tap");
            yield return Settle(0.7f);
            if (!Shown(ChestWindow + ChestBox.LobbyButton)) yield return Tap(ChestWindow + ChestBox.ChestButton, "the chest");
        }
        yield return Wait(() => Shown(ChestWindow + ChestBox.LobbyButton), 10, "every card laid out");
        yield return Settle(0.8f);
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
        yield return Wait(() => Shown(MagicChest + MagicChestLayer.CollectButtonPath), 10, "the coins revealed");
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
