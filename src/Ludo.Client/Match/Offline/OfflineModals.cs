using Ludo.Client.Core.Ui;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The modals of games on one device through the modal manager: "OfflineStartModel" (the set-up,
/// <see cref="OfflineModal"/>) and "OfflineGameEndModal" (the ranking), registered with the standard modals.
/// </summary>
public sealed class ModalOfflineModals : IOfflineModals
{
    public static readonly ModalOfflineModals Instance = new();

    public void OpenGameOffline() => ModalManager.Instance?.OpenGameOffline();

    public void OpenGameEndOffline(OfflineGameEnd offlineGameEnd) => ModalManager.Instance?.OpenGameEndOffline(offlineGameEnd);
}
