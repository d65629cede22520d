using Ludo.Client.Core.Ui;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The modals of games on one device through the modal manager: "OfflineStartModel" (the set-up,
/// <see cref="OfflineModal"/>) and "OfflineGameEndModal" (the ranking). Their templates are registered
/// on first use, or at start-up by <see cref="Register"/>.
/// </summary>
public sealed class ModalOfflineModals : IOfflineModals
{
    public static readonly ModalOfflineModals Instance = new();

    /// <summary>Registers both templates with the modal manager's template registry.</summary>
    public static void Register()
    {
        ModalTemplates.Register(OfflineModalTemplate.Name, OfflineModalTemplate.Build);
        ModalTemplates.Register(OfflineGameEndModalTemplate.Name, OfflineGameEndModalTemplate.Build);
    }

    static void EnsureRegistered()
    {
        if (!ModalTemplates.Has(OfflineModalTemplate.Name) || !ModalTemplates.Has(OfflineGameEndModalTemplate.Name))
            Register();
    }

    public void OpenGameOffline()
    {
        EnsureRegistered();
        ModalManager.Instance?.OpenGameOffline();
    }

    public void OpenGameEndOffline(OfflineGameEnd offlineGameEnd)
    {
        EnsureRegistered();
        ModalManager.Instance?.OpenGameEndOffline(offlineGameEnd);
    }
}
