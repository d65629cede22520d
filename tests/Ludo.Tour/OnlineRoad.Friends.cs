using System.Collections;
using Ludo.Client.Lobby;
using Ludo.Client.Social;

namespace Ludo.Tour;

/// <summary>
/// The friends and profile stops: the friend list of a player with social friends, the own profile from the head-up bar's picture, its edit button's
/// avatar picker with a new choice, then the choice saved: the profile and the head-up bar show it.
/// </summary>
public sealed partial class OnlineRoad
{
    const string Profile = Modals + ProfileModalTemplate.Name + "(Clone)/";
    const string Picker = Modals + ChooseAvatarModalTemplate.Name + "(Clone)/";
    const string PickerGrid = Picker + "panel/avatars/";

    const string FriendList = Modals + SimpleFriendsModalTemplate.Name + "(Clone)/";

    const string FriendsPages = Modals + FriendsModalTemplate.Name + "(Clone)/";

    IEnumerable<Stop> FriendsStops() =>
    [
        new("friends-signin", FriendsSignIn),
        new("friends", Friends),
        new("profile", OwnProfile),
        new("avatar-picker", AvatarPicker),
        new("avatar-saved", AvatarSaved),
    ];

    /// <summary>
    /// The challenge list of a player whose social friends are known: online ones first with where
    /// they play, their clubs, the action button on each row.
    /// </summary>
    /// <summary>A guest's friends button: the page that asks for the social sign-in.</summary>
    IEnumerator FriendsSignIn()
    {
        yield return Tap(HomeSceneLayout.Bottom + "friends_tab", "the bottom menu's friends button");
        yield return Wait(() => Shown(FriendsPages + "panel/content/Benefits/login_btn"), 5, "the sign-in page");
        yield return Settle(0.8f);
    }

    IEnumerator Friends()
    {
        Ludo.Client.Core.Ui.ModalManager.Instance?.CloseModalByName(FriendsModalTemplate.Name);
        yield return Wait(() => !Shown(FriendsPages + "panel"), 5, "the sign-in page closed");
        if (Ludo.Client.Core.ClientRoot.Get<FriendsManager>() is { } friends)
        {
            friends.HandleFacebookDelegate(new Ludo.Platform.Services.GraphResult(null,
                """{"data":[{"id":"20001","first_name":"Amara"},{"id":"20002","first_name":"Bilal"},{"id":"20003","first_name":"Chen"},{"id":"20004","first_name":"Dana"},{"id":"20005","first_name":"Emil"}]}"""));
        }
        // The router answers the status request the friend list sends; the statuses below come after it.
        yield return Pause(0.8f);
        if (Ludo.Client.Core.ClientRoot.Get<FriendsManager>() is { } known)
        {
            known.StatusUpdate(new Ludo.Client.Wire.Social.StatusUpdate { refresh = true, list = new() { ["20002"] = "1:2:0", ["20004"] = "1:1:1", ["20005"] = "1:3:0" } });
            known.UpdateFriendsClubStatus(new() { ["20003"] = new Ludo.Client.Wire.Social.ClubStatus { clubName = "TIGERS", badgeID = 3, designation = 1 } });
        }
        Ludo.Client.Core.Ui.ModalManager.Instance?.OpenSimpleFriendList(FriendListType.Challenge, "FRIENDS", "SPREAD_LOVE", "Challenge", "0");
        yield return Wait(() => Shown(FriendList + "panel/list/content"), 5, "the friend list");
        yield return Settle(1.2f);
    }

    IEnumerator OwnProfile()
    {
        // The friend list and the toasts of friends coming online go first.
        Ludo.Client.Core.Ui.ModalManager.Instance?.CloseModalByName(SimpleFriendsModalTemplate.Name);
        yield return Wait(() => !Shown(FriendList + "panel"), 5, "the friend list closed");
        yield return Tap(HomeSceneLayout.HeadUp + "profile/avatar", "the head-up bar's picture");
        yield return Wait(() => Shown(Profile + "panel/content/stats"), 5, "the own profile");
        yield return Settle(0.8f);
    }

    IEnumerator AvatarPicker()
    {
        yield return Tap(Profile + "panel/content/edit_btn", "the profile's edit button");
        yield return Wait(() => Shown(PickerGrid + ChooseAvatarModal.AVATAR_BTN + "2"), 5, "the avatar picker");
        yield return Settle(0.6f);
        yield return Tap(PickerGrid + ChooseAvatarModal.AVATAR_BTN + "6/ring", "a stock avatar");
        yield return Settle(0.8f);
    }

    /// <summary>The choice saved: the picker closes, then the profile; the head-up bar shows the new picture.</summary>
    IEnumerator AvatarSaved()
    {
        yield return Tap(Picker + "panel/save_btn", "the save button");
        yield return Wait(() => !Shown(Picker + "panel"), 5, "the picker closed");
        yield return Settle(0.6f);
        yield return Tap(Profile + "panel/close_btn", "the profile's close button");
        yield return Wait(() => !Shown(Profile + "panel"), 5, "the profile closed");
        yield return Settle(0.6f);
    }
}
