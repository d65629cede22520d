using System.Collections;
using Ludo.Client.Core.Ui;
using Ludo.Client.Lobby;
using Ludo.Client.Social;

namespace Ludo.Tour;

/// <summary>The friends and profile stops: the avatar picker with a new choice, then the choice saved and shown in the head-up bar.</summary>
public sealed partial class OnlineRoad
{
    const string Picker = Modals + ChooseAvatarModalTemplate.Name + "(Clone)/";
    const string PickerGrid = Picker + "panel/avatars/";

    IEnumerable<Stop> FriendsStops() =>
    [
        new("avatar-picker", AvatarPicker),
        new("avatar-saved", AvatarSaved),
    ];

    IEnumerator AvatarPicker()
    {
        ModalManager.Instance?.OpenChooseAvatarModal();
        yield return Wait(() => Shown(PickerGrid + ChooseAvatarModal.AVATAR_BTN + "2"), 5, "the avatar picker");
        yield return Settle(0.6f);
        yield return Tap(PickerGrid + ChooseAvatarModal.AVATAR_BTN + "6/ring", "a stock avatar");
        yield return Settle(0.8f);
    }

    /// <summary>The choice saved: the picker closes and the head-up bar shows the new picture.</summary>
    IEnumerator AvatarSaved()
    {
        yield return Tap(Picker + "panel/save_btn", "the save button");
        yield return Wait(() => !Shown(Picker + "panel"), 5, "the picker closed");
        yield return Settle(0.8f);
    }
}
