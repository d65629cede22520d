using Ludo.Platform;

namespace Ludo.Client.Core.Ui;

/// <summary>
/// The back key (Escape) in the lobby: with no modal open it asks whether to quit; otherwise the top
/// modal answers it (<see cref="ModalManager.BackPressed"/>). Enter presses the top modal's default button.
/// </summary>
public class HomeBackHandler : Component
{
    protected override void Update()
    {
        if (Ludo.Platform.Input.Input.backKeyDown)
            BackPressed();
        else if (ModalBackHandler.EnterKeyDown)
            ModalManager.Instance?.EnterPressed();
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
        else if (EnterKeyDown)
            ModalManager.Existing?.EnterPressed();
    }

    /// <summary>Enter, on the main keys or the keypad: the top modal's default button.</summary>
    public static bool EnterKeyDown => Ludo.Platform.Input.Input.GetKeyDown(Ludo.Platform.Input.Key.Enter) || Ludo.Platform.Input.Input.GetKeyDown(Ludo.Platform.Input.Key.KeypadEnter);
}
