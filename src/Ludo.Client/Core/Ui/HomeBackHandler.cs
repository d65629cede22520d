using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The back key (Escape) in the lobby: with no modal open it asks whether to quit; otherwise it
/// closes the top modal unless that one is stubborn.
/// </summary>
public class HomeBackHandler : Component
{
    protected override void Update()
    {
        if (Ludo.Platform.Input.Input.backKeyDown)
            BackPressed();
    }

    public static void BackPressed()
    {
        var modals = ModalManager.Instance;
        if (modals is null)
            return;
        if (!modals.IsModalOpen())
            modals.OpenGameQuit();
        else if (!modals.IsTopModalStubborn())
            modals.CloseTopModal();
    }
}
