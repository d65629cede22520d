/*
 * Turns the match flow's dialog and loader requests into calls on ModalManager and keeps no state
 * of its own, so a call does nothing when the manager it asks for is null.
 */
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;

namespace Ludo.Client.Match;

/// <summary>The match flow's modals through the modal manager: the common dialog and the loader.</summary>
public sealed class ModalMatchModals : IMatchModals
{
    public static readonly ModalMatchModals Instance = new();

    public void OpenCommonModal(MatchModalOptions options)
    {
        // Held in locals so that the null checks and the wrappers below use the same delegates,
        // even if options changes while the dialog is open.
        var green = options.greenBtnAction;
        var red = options.redBtnAction;
        // The dialog's button callbacks take an argument that match actions do not, so each
        // wrapper drops it; a missing action stays null instead of becoming a wrapper that would
        // throw when pressed.
        ModalManager.Instance?.OpenCommonModal(new CommonModalParams
        {
            heading = options.heading,
            message = options.message,
            greenBtnName = options.greenBtnName,
            redBtnName = options.redBtnName,
            stubborn = options.stubborn,
            backAction = options.backAction,
            greenBtnAction = green == null ? null : _ => green(),
            redBtnAction = red == null ? null : _ => red(),
        });
    }

    public void CloseCommonModal() => ModalManager.Existing?.CloseCommonModal();
    public void OpenLoaderModal(string message) => ModalManager.Instance?.OpenLoaderModal(message);
    public void CloseLoaderModal() => ModalManager.Existing?.CloseLoaderModal();
    public void CloseTopModal() => ModalManager.Existing?.CloseTopModal();
}
