using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>An invisible area that still receives touches: catches taps on empty space.</summary>
public class EmptyTouch : Graphic
{
    protected override void OnPopulate(IUiPainter painter, in UiDrawContext ctx) { }
}
