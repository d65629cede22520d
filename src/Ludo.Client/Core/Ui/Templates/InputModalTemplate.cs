/*
 * Builds the text-entry modal's tree and hands its parts to InputModal. The text label and the
 * enter button are made before the tree, because each is needed in a second role besides being a
 * child. The waiting ring is borrowed from LoaderModalTemplate.
 */
using Ludo.Client.Core.Ui.Modals;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Templates;

/// <summary>
/// The text-entry modal (template "InputModal"). Open, its parts are under
/// "Canvas/modal_layer/InputModal(Clone)/panel/": "input", "error", "spinner" and "enter_btn".
/// </summary>
public static class InputModalTemplate
{
    public const string Name = InputModal.TemplateName;
    public const string Heading = "heading";
    public const string Field = "input";
    public const string Error = "error";
    public const string Spinner = "spinner";
    public const string EnterButton = "enter_btn";

    /// <summary>
    /// The middle parts are stacked by hand around the panel's centre: field 95 to 5, error -8 to
    /// -72, spinner -86 to -138, button top at -156. Enlarging one means moving its neighbours.
    /// </summary>
    public static SceneObject Build()
    {
        // This one instance is both the field's textComponent and the child that is drawn, so
        // typed text appears in it.
        var label = new Text { fontSize = 34, bold = true, color = Palette.TextDark, alignment = TextAnchor.MiddleLeft, wrap = false, raycastTarget = false };
        var enter = ModalLook.Button(EnterButton, Place.Bottom(260, 84, y: 40), ModalLook.Green, out _, out var enterLabel);
        // InputModal's enterBtn takes this toggler, not the Button, whose out value is discarded.
        var toggler = enter.AddComponent(new ButtonToggler());
        return new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(600, 560,
            [
                ModalLook.Label(Heading, Place.Top(560, 70, y: -30), ModalLook.HeadingSize, out var heading, bold: true),
                new SceneObject(Field, Place.Centre(480, 90, y: 50))
                {
                    new Image(new Color(1, 1, 1, 0.92f)) { cornerRadius = ModalLook.ButtonRadius },
                    new InputField { textComponent = label, caretColor = Palette.TextDark }.Keep(out var field),
                    new SceneObject("text", Place.Fill(left: 24, right: 24)) { label },
                },
                ModalLook.Label(Error, Place.Centre(540, 64, y: -40), ModalLook.SmallSize, out var error, color: Palette.Warning),
                LoaderModalTemplate.Ring(Spinner, Place.Centre(52, 52, y: -112)).Keep(out var spinner),
                enter,
            ]).Keep(out var panel),
        }.With<InputModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.heading = heading;
            m.btnName = enterLabel;
            m.enterBtn = toggler;
            m.input = field;
            m.errorMessage = error;
            m.spinner = spinner;
        });
    }
}
