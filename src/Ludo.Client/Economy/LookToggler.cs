using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;

namespace Ludo.Client.Economy;

/// <summary>A toggler for a button of the look: its colour when on, grey when off.</summary>
public sealed class LookToggler : ButtonToggler
{
    public Color color = Palette.ButtonGreen;

    public override void Toggle(bool enable)
    {
        base.Toggle(enable);
        ModalLook.ShowButtonState(gameObject, color, enable);
    }
}
