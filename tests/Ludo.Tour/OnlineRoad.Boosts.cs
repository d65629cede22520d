using System.Collections;
using Ludo.Client.Account;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;

namespace Ludo.Tour;

/// <summary>
/// The XP booster the router's login reported running: its head-up icon and the tooltip it opens;
/// and the two-tab store of a player in the experiment "ISXP" = 1, from the gold counter's plus.
/// </summary>
public sealed partial class OnlineRoad
{
    const string Booster = HomeSceneLayout.HeadUp + "xp_booster/";
    const string TwoTabStore = Modals + StoreModalNew.TemplateName + "(Clone)/";

    IEnumerable<Stop> BoostsStops() =>
    [
        new("xp-booster", XpBooster),
        new("store-two-tabs", TwoTabs, LeaveTwoTabs),
    ];

    IEnumerator XpBooster()
    {
        yield return Wait(() => Shown(Booster + "active_icon"), 5, "the booster's icon");
        yield return Tap(Booster + "active_icon", "the booster's icon");
        yield return Wait(() => Shown(Booster + "tooltip"), 5, "the booster's tooltip");
        yield return Settle(0.8f);
    }

    /// <summary>The experiment as a login reply would set it; the gold counter's plus opens the store of two tabs.</summary>
    IEnumerator TwoTabs()
    {
        if (Shown(Booster + "tooltip"))
        {
            yield return Tap(Booster + "active_icon", "the booster's icon again");
            yield return Settle(0.4f);
        }
        if (UserManager.Instance?.GetUser() is { } user)
        {
            user.experimentData["ISXP"] = 1;
            var id = user.id;
            Router.Read(() => Router.Users.Find(id)!.Experiments["ISXP"] = 1);
        }
        yield return Tap(HomeSceneLayout.HeadUp + CurrencyChip.NameOf(ChipKind.Gold) + "/" + CurrencyChip.PlusButton, "the gold counter's plus");
        yield return Wait(() => Shown(TwoTabStore + "panel/main_content/option1"), 5, "the two-tab store");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveTwoTabs()
    {
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(TwoTabStore + "panel"), 5, "the two-tab store closed");
        if (UserManager.Instance?.GetUser() is { } user)
        {
            user.experimentData.Remove("ISXP");
            var id = user.id;
            Router.Read(() => Router.Users.Find(id)!.Experiments.Remove("ISXP"));
        }
        yield return Settle(0.4f);
    }
}
