using System.Collections;
using Ludo.Client.Lobby;
using Ludo.Client.Social;

namespace Ludo.Tour;

/// <summary>
/// The friends and profile stops: the own profile from the head-up bar's picture, its edit button's
/// avatar picker with a new choice, then the choice saved: the profile and the head-up bar show it.
/// </summary>
public sealed partial class OnlineRoad
{
    const string Profile = Modals + ProfileModalTemplate.Name + "(Clone)/";
    const string Picker = Modals + ChooseAvatarModalTemplate.Name + "(Clone)/";
    const string PickerGrid = Picker + "panel/avatars/";

    IEnumerable<Stop> FriendsStops() =>
    [
        new("profile", OwnProfile),
        new("avatar-picker", AvatarPicker),
        new("avatar-saved", AvatarSaved),
    ];

    IEnumerator OwnProfile()
    {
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
