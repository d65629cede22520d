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
    ];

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
