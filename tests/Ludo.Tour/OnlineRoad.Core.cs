using System.Collections;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Toasts;
using Ludo.Client.Lobby;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Social;

namespace Ludo.Tour;

/// <summary>The lobby's own dialogs: the language picker, the name change, an invitation toast and the replaced-login notice.</summary>
public sealed partial class OnlineRoad
{
    const string Common = Modals + "CommonModal(Clone)/panel/";

    /// <summary>The back key until <paramref name="path"/> is gone.</summary>
    IEnumerator Close(string path)
    {
        if (!Shown(path)) yield break;
        Tour.PressKey(Ludo.Platform.Input.Key.Escape);
        yield return Wait(() => !Shown(path), 5, "a modal closed by the back key");
    }

    /// <summary>From the lobby, the settings' language button: the languages of the game, the current one marked.</summary>
    IEnumerator ChooseLanguage()
    {
        yield return Close(Rate + "panel");
        yield return Tap(HomeSceneLayout.SettingsButton, "the settings button");
        yield return Wait(() => Shown(Settings + SettingsModalTemplate.SoundButton), 5, "settings modal");
        yield return Settle(0.6f);
        yield return Tap(Settings + "panel/buttons/lang_btn", "the language button");
        yield return Wait(() => Shown(Modals + ChooseLangModalTemplate.Name + "(Clone)"), 5, "the language picker");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveChooseLanguage() => Close(Modals + ChooseLangModalTemplate.Name + "(Clone)/panel");

    /// <summary>The settings' name button: the input modal with the current name and the naming rule.</summary>
    IEnumerator NameInput()
    {
        yield return Tap(Settings + "panel/buttons/name_btn", "the name button");
        yield return Wait(() => Shown(Modals + InputModal.TemplateName + "(Clone)/panel"), 5, "the name input");
        yield return Settle(1.0f);
    }

    IEnumerator LeaveNameInput()
    {
        yield return Close(Modals + InputModal.TemplateName + "(Clone)/panel");
        yield return Close(Settings + "panel");
    }

    /// <summary>A friend at the router invites the guest to a private table: the toast with JOIN and CANCEL.</summary>
    IEnumerator InviteToast()
    {
        if (Ludo.Client.Account.UserManager.Instance?.GetUser()?.id is { } id && _router is { } router)
            router.Loop.Post(() => router.Send(router.Users.Find(id)!, new InviteMessage
            {
                RouterHeader = Routes.Invite,
                PayloadURI = "",
                Payload = new Invite
                {
                    id = 9001,
                    expiry = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 120,
                    roomCost = 500,
                    gameMode = 3,
                    gameType = 2,
                    roomType = 1,
                    roomId = "4711042",
                    name = "Amara",
                    avatarId = "4",
                    userId = "friend-amara",
                },
            }));
        yield return Wait(() => Shown(Modals + GameToastTemplate.Name + "(Clone)"), 10, "the invitation toast");
        yield return Settle(1.0f);
    }

    /// <summary>The account signs in on another device: the router says so ("cr") and the game offers only to close.</summary>
    IEnumerator ReplacedLogin()
    {
        if (Ludo.Client.Account.UserManager.Instance?.GetUser()?.id is { } id && _router is { } router)
            router.Loop.Post(() => router.Send(router.Users.Find(id)!, new AppMessage { RouterHeader = Routes.ConnectionReplaced }));
        yield return Wait(() => Shown(Common + "green_btn") && SceneObjectText(Common + "heading") is { Length: > 0 }, 10, "the replaced-login dialog");
        yield return Settle(1.0f);
    }

    static string? SceneObjectText(string path) =>
        Ludo.Platform.SceneObject.Find(path)?.GetComponentInChildren<Ludo.Platform.Ui.Text>()?.text;
}
