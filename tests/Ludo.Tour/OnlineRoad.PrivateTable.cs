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
        yield return TapMode("private_btn", "the private table card");
        yield return Wait(() => Shown(PrivateModal + StartModalTemplates.StartButton), 5, "the private table's start modal");
        yield return Settle(0.6f);
        yield return Tap(PrivateModal + StartModalTemplates.StartButton, "the create button");
        yield return Wait(() => ActiveScene == GameManager.GameSceneName && Shown(CodePanel + "start_btn"), 20, "the code panel");
        yield return Settle(1.0f);
    }

    /// <summary>The lobby's card of a mode, the row dragged as a finger would until the card stands in its view, then tapped.</summary>
    IEnumerator TapMode(string card, string what)
    {
        string? path = null;
        for (int i = 0; i < 6; i++)
        {
            var row = SceneObject.Find(HomeSceneLayout.ModeRow);
            var found = row?.children.FirstOrDefault(c => c.activeSelf && c.name.StartsWith(card, StringComparison.Ordinal));
            if (found is null)
                break;
            path = HomeSceneLayout.ModeRow + "/" + found.name;
            var view = SceneObject.Find(HomeSceneLayout.ModeScroll)!;
            if (Inside(found, view))
                break;
            yield return Tour.Drag(HomeSceneLayout.ModeScroll, CentreX(found) < CentreX(view) ? 300 : -300);
            yield return Settle(0.8f);
        }
        if (path is null)
        {
            Tour.Fail($"no {what} in the lobby");
            yield break;
        }
        yield return Tap(path, what);
    }

    /// <summary>The x of the object's centre on the screen.</summary>
    static float CentreX(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.transform.GetWorldCorners(corners);
        return (corners[0].X + corners[2].X) / 2;
    }

    /// <summary>Whether the object's centre lies inside the other's rect.</summary>
    static bool Inside(SceneObject obj, SceneObject view)
    {
        var b = new Vector3[4];
        view.transform.GetWorldCorners(b);
        float x = CentreX(obj);
        return x > b[0].X && x < b[2].X;
    }

    /// <summary>The invite button of the code panel: the friend list or the invite-and-share page, its wait over.</summary>
    IEnumerator PrivateInvite()
    {
        yield return Tap(CodePanel + "three_btn/fb_more", "the invite button");
        yield return Settle(1.2f);
    }

    /// <summary>The page closed and the board's exit button tapped: the quit question.</summary>
    IEnumerator PrivateQuit()
    {
        for (int i = 0; i < 3 && (Ludo.Client.Core.Ui.ModalManager.Instance?.GetTopModalIndex() ?? -1) >= 0; i++)
        {
            Tour.PressKey(Ludo.Platform.Input.Key.Escape);
            yield return Settle(0.6f);
        }
        yield return Tap(HudClose, "the board's exit button");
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
