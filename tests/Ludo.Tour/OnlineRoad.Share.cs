using System.Collections;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Economy;
using Ludo.Client.Lobby;
using Ludo.Client.Social;

namespace Ludo.Tour;

/// <summary>
/// The sharing stops: the head-up bar's referral window with the player's invite code, its share
/// button busy with the link on its way, a friend's code redeemed, and the spin list of a socially
/// signed-in player, with its send-to-all bar.
/// </summary>
public sealed partial class OnlineRoad
{
    const string ReferralInfo = Modals + ReferralInfoModal.TemplateName + "(Clone)/";
    const string SpinList = Modals + SimpleFriendsModalTemplate.Name + "(Clone)/";

    IEnumerable<Stop> ShareStops() =>
    [
        new("referral", Referral, CloseReferral),
        new("referral-share", ReferralShare, CloseReferral),
        new("referral-redeemed", RedeemReferral, CloseReferralReward),
    ];

    IEnumerator Referral()
    {
        yield return Tap(HomeSceneLayout.HeadUp + "features/referral", "the head-up bar's referral button");
        yield return Wait(() => Shown(ReferralInfo + "panel/code_well/code"), 5, "the referral window");
        yield return Settle(0.8f);
    }

    /// <summary>The share button: busy while the link is made and shared (the desktop copies it).</summary>
    IEnumerator ReferralShare()
    {
        yield return Referral();
        yield return Tap(ReferralInfo + "panel/share_btn", "the referral share button");
        yield return Wait(() => Shown(ReferralInfo + "panel/share_btn/spinner"), 5, "the busy share button");
        yield return Settle(0.4f);
    }

    /// <summary>A friend's invite code typed in the referral window's code entry: the reward notice with the gems.</summary>
    IEnumerator RedeemReferral()
    {
        string code = "";
        if (_router is { } router)
            code = router.Read(() =>
            {
                var friend = router.Users.ForJoin(new Ludo.Client.Wire.RouterJoin { userId = "tour-friend", deviceId = "tour-friend-phone" });
                router.Users.GiveGameCode(friend);
                return friend.GameCode;
            });
        yield return Referral();
        yield return Tap(ReferralInfo + "panel/enter_code_btn", "the enter-code button");
        const string Input = Modals + Ludo.Client.Core.Ui.Modals.InputModal.TemplateName + "(Clone)/panel/";
        yield return Wait(() => Shown(Input + "input"), 5, "the code entry");
        yield return Tap(Input + "input", "the code field");
        Tour.Type(code);
        yield return Settle(0.3f);
        yield return Tap(Input + "enter_btn", "the enter button");
        yield return Wait(() => Shown(Modals + ReferralModal.TemplateName + "(Clone)/panel"), 8, "the referral reward");
        yield return Settle(1.2f);
    }

    IEnumerator CloseReferralReward()
    {
        ClientRoot.Get<ModalManager>()?.CloseModalByName(ReferralModal.TemplateName);
        yield return Wait(() => !Shown(Modals + ReferralModal.TemplateName + "(Clone)/panel"), 5, "the referral reward closed");
        yield return CloseReferral();
    }

    IEnumerator CloseReferral()
    {
        ClientRoot.Get<ModalManager>()?.CloseModalByName(ReferralInfoModal.TemplateName);
        yield return Wait(() => !Shown(ReferralInfo + "panel"), 5, "the referral window closed");
        yield return Settle(2.5f);
    }

    /// <summary>The wheel's get-spins button of a socially signed-in player: the spin list with its send-to-all bar.</summary>
    IEnumerator SendToAll()
    {
        yield return Wait(() => Shown(HomeSceneLayout.Main + "on_screen_btns/spin_btn"), 5, "the wheel's button");
        yield return Tap(HomeSceneLayout.Main + "on_screen_btns/spin_btn", "the wheel's button");
        yield return Wait(() => Shown(WheelScreen + MiniGameTemplate.GetSpinsButton), 5, "the wheel's get-spins button");
        yield return Settle(0.6f);
        yield return Tap(WheelScreen + MiniGameTemplate.GetSpinsButton, "the get-spins button");
        yield return Wait(() => Shown(SpinList + "panel/two_btn/send_all"), 5, "the spin list's send-to-all bar");
        yield return Settle(1.2f);
    }

    /// <summary>The spin list's close button, then the wheel's back key.</summary>
    IEnumerator CloseSpinList()
    {
        yield return Tap(SpinList + "panel/close_btn", "the spin list's close button");
        yield return Wait(() => !Shown(SpinList + "panel"), 5, "the spin list closed");
        yield return Close(WheelScreen + "panel");
        yield return Settle(0.6f);
    }
}
