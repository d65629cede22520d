using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The back key (Escape) in the lobby: with no modal open it asks whether to quit; otherwise the top
/// modal answers it (<see cref="ModalManager.BackPressed"/>).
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
        if (!modals.BackPressed())
            modals.OpenGameQuit();
    }
}

/// <summary>The back key (Escape) on a screen that has no use of its own for it: the top modal answers it.</summary>
public class ModalBackHandler : Component
{
    protected override void Update()
    {
        if (Ludo.Platform.Input.Input.backKeyDown)
            ModalManager.Existing?.BackPressed();
    }
}
