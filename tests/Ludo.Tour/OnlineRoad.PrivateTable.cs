using System.Collections;
using System.Numerics;
using Ludo.Client.Lobby;
using Ludo.Client.Match;
using Ludo.Platform;

namespace Ludo.Tour;

/// <summary>A private table opened from the lobby's card: its code panel alone at the table, then its invite button.</summary>
public sealed partial class OnlineRoad
{
    const string PrivateModal = Modals + PrivateGameStart.TemplateName + "(Clone)/";
    const string CodePanel = "Canvas/ui_layer/code_panel/";

    IEnumerable<Stop> PrivateTableStops() =>
    [
        new("private-table", PrivateTable),
        new("private-invite", PrivateInvite),
        new("private-quit", PrivateQuit, LeavePrivateTable),
    ];

    /// <summary>The private card, scrolled into the mode row's view, then the create button: the code panel with the start button off.</summary>
    IEnumerator PrivateTable()
    {
        string? card = null;
        for (int i = 0; i < 4; i++)
        {
            var row = SceneObject.Find(HomeSceneLayout.ModeRow);
            var found = row?.children.FirstOrDefault(c => c.name.StartsWith("private_btn", StringComparison.Ordinal));
            if (found is null)
                break;
            card = HomeSceneLayout.ModeRow + "/" + found.name;
            if (Inside(found, SceneObject.Find(HomeSceneLayout.ModeScroll)!))
                break;
            yield return Tour.Drag(HomeSceneLayout.ModeScroll, -300);
            yield return Settle(0.8f);
        }
        if (card is null)
        {
            Tour.Fail("no private table card in the lobby");
            yield break;
        }
        yield return Tap(card, "the private table card");
        yield return Wait(() => Shown(PrivateModal + StartModalTemplates.StartButton), 5, "the private table's start modal");
        yield return Settle(0.6f);
        yield return Tap(PrivateModal + StartModalTemplates.StartButton, "the create button");
        yield return Wait(() => ActiveScene == GameManager.GameSceneName && Shown(CodePanel + "start_btn"), 20, "the code panel");
        yield return Settle(1.0f);
    }

    /// <summary>Whether the object's centre lies inside the other's rect.</summary>
    static bool Inside(SceneObject obj, SceneObject view)
    {
        var a = new Vector3[4];
        var b = new Vector3[4];
        obj.transform.GetWorldCorners(a);
        view.transform.GetWorldCorners(b);
        float x = (a[0].X + a[2].X) / 2;
        return x > b[0].X && x < b[2].X;
    }

    /// <summary>The invite button of the code panel: the friend list or the invite-and-share page, its wait over.</summary>
    IEnumerator PrivateInvite()
    {
        yield return Tap(CodePanel + "three_btn/fb_more", "the invite button");
        yield return Settle(1.2f);
    }

    /// <summary>The page closed and the quit question asked.</summary>
    IEnumerator PrivateQuit()
    {
        for (int i = 0; i < 3 && (Ludo.Client.Core.Ui.ModalManager.Instance?.GetTopModalIndex() ?? -1) >= 0; i++)
        {
            Tour.PressKey(Ludo.Platform.Input.Key.Escape);
            yield return Settle(0.6f);
        }
        GameManager.Instance?.GameQuit((Action?)null);
        yield return Wait(() => Shown(CommonPanel + "red_btn"), 5, "the quit question");
        yield return Settle(0.6f);
    }

    /// <summary>YES on the quit question: back in the lobby.</summary>
    IEnumerator LeavePrivateTable()
    {
        yield return Tap(CommonPanel + "red_btn", "YES on the quit question");
        yield return Settle(3.0f);
        yield return Wait(() => ActiveScene == HomeScene.SceneName && Shown(HomeSceneLayout.OneVsOneButton), 20, "home scene");
        yield return Settle(1.0f);
    }
}
