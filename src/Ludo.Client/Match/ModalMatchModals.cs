/*
 * Passes the match flow's dialog and loader requests on to the current ModalManager; it keeps no
 * state, and while there is no manager the requests are dropped silently.
 */
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Modals;

namespace Ludo.Client.Match;

/// <summary>The match flow's modal windows through the modal manager: the common dialog and the loader.</summary>
public sealed class ModalMatchModals : IMatchModals
{
    public static readonly ModalMatchModals Instance = new();

    public void OpenCommonModal(MatchModalOptions options)
    {
        // Checked before the manager is looked up, so null options throw even when no manager
        // exists to show them.
        ArgumentNullException.ThrowIfNull(options);
        // The manager's button callbacks take an argument that the match actions lack, so each
        // action is wrapped to discard it; an absent action stays null instead of becoming an
        // empty callback.
        ModalManager.Instance?.OpenCommonModal(new CommonModalParams
        {
            heading = options.heading,
            message = options.message,
            greenBtnName = options.greenBtnName,
            redBtnName = options.redBtnName,
            stubborn = options.stubborn,
            greenBtnAction = options.greenBtnAction is { } green ? _ => green() : null,
            redBtnAction = options.redBtnAction is { } red ? _ => red() : null,
        });
    }

    public void CloseCommonModal() => ModalManager.Instance?.CloseCommonModal();

    public void OpenLoaderModal(string message) => ModalManager.Instance?.OpenLoaderModal(message);

    public void CloseLoaderModal() => ModalManager.Instance?.CloseLoaderModal();

    public void CloseTopModal() => ModalManager.Instance?.CloseTopModal();
}
