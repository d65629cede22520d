using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A − value + control: two round buttons around a sunken box with the value in bold gold. The owner
/// keeps the value; the buttons raise <see cref="onLower"/> and <see cref="onRaise"/>. Children:
/// "minus_btn", "value_box/value", "plus_btn".
/// </summary>
public sealed class Stepper : Component
{
    public IconButton? minus;
    public IconButton? plus;
    public Text? value;
    public UiEvent onLower { get; } = new();
    public UiEvent onRaise { get; } = new();

    public static SceneObject Build(string name, Place place)
    {
        var h = LookStyle.Height(place, 90);
        var minusObj = IconButton.Build("minus_btn", Place.Left(h, h), "minus", Palette.ButtonRed);
        var plusObj = IconButton.Build("plus_btn", Place.Right(h, h), "plus", Palette.ButtonGreen);
        var valueObj = LookStyle.Value("value", Place.Stretch, ModalLook.HeadingSize, color: Palette.Gold);
        var parts = new Stepper
        {
            minus = minusObj.GetComponent<IconButton>(),
            plus = plusObj.GetComponent<IconButton>(),
            value = valueObj.GetComponent<Text>(),
        };
        parts.minus!.button!.onClick.AddListener(parts.onLower.Invoke);
        parts.plus!.button!.onClick.AddListener(parts.onRaise.Invoke);
        return new SceneObject(name, place)
        {
            LookStyle.Well("value_box", Place.Fill(left: h + 12, right: h + 12, top: 4, bottom: 4), ModalLook.ButtonRadius, valueObj),
            minusObj,
            plusObj,
            parts,
        };
    }

    /// <summary>Shows the value and which way it may still move; a button that may not is grey and ignores taps.</summary>
    public void Show(string text, bool canLower, bool canRaise)
    {
        if (value != null) value.text = text ?? "";
        minus?.SetEnabled(canLower);
        plus?.SetEnabled(canRaise);
    }
}
