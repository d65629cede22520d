using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Modals;

/// <summary>
/// What a common dialog shows and does. Callbacks do not close the dialog: one that should close it
/// calls <c>ModalManager.CloseCommonModal()</c> first.
/// </summary>
public class CommonModalParams
{
    /// <summary>Called with the pressed button.</summary>
    public Action<Button>? greenBtnAction;
    public Action<Button>? redBtnAction;

    /// <summary>Tag of the red button's label; empty hides the red button.</summary>
    public string redBtnName = "";

    /// <summary>Tag of the green button's label.</summary>
    public string greenBtnName = "";

    /// <summary>A stubborn dialog ignores the back key and taps outside its panel.</summary>
    public bool stubborn;

    /// <summary>
    /// What the back key does on a stubborn dialog that a button only dismisses (its "no"): the
    /// dialog answers the key as that button; none, and the key is ignored.
    /// </summary>
    public Action? backAction;

    public string heading = "";

    /// <summary>A tag, or a ready text (shown unchanged).</summary>
    public string message = "";
}
