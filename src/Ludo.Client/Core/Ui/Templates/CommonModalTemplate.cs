/*
 * Builds the scene tree of the common dialog and wires it to a CommonModal. The tree holds only
 * layout and empty labels; heading, message and button texts come later, as in
 * ReplyBound.ShowError, which passes them in CommonModalParams.
 */
using Ludo.Client.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Templates;

/// <summary>
/// The common dialog (template "CommonModal"). Open, its buttons are at
/// "Canvas/modal_layer/CommonModal(Clone)/panel/green_btn" and ".../panel/red_btn".
/// </summary>
public static class CommonModalTemplate
{
    public const string Name = CommonModal.TemplateName;
    public const string Heading = "heading";
    public const string Message = "message";
    public const string GreenButton = "green_btn";
    public const string RedButton = "red_btn";

    /// <summary>
    /// The message's bottom inset of 140 in Build depends on the button sizes: 36 + 84 = 120, which
    /// leaves a gap of 20.
    /// </summary>
    public const float Width = 600;
    public const float Height = 440;
    public const float ButtonWidth = 220;
    public const float ButtonHeight = 84;
    public const float ButtonY = 36;

    /// <summary>
    /// Both buttons get the same place, so one alone sits centred, while two need moving apart.
    /// </summary>
    public static SceneObject Build() =>
        new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(Width, Height,
            [
                ModalLook.Label(Heading, Place.Top(Width - 40, 70, y: -30), ModalLook.HeadingSize, out var heading, bold: true),
                ModalLook.Label(Message, Place.Fill(left: 40, right: 40, top: 110, bottom: 140), ModalLook.BodySize, out var message),
                ModalLook.Button(RedButton, Place.Bottom(ButtonWidth, ButtonHeight, y: ButtonY), ModalLook.Red, out var red, out var redLabel),
                ModalLook.Button(GreenButton, Place.Bottom(ButtonWidth, ButtonHeight, y: ButtonY), ModalLook.Green, out var green, out var greenLabel),
            ]).Keep(out var panel),
        }.With<CommonModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.heading = heading;
            m.message = message;
            m.redBtn = red;
            m.redBtnName = redLabel;
            m.greenBtn = green;
            m.greenBtnName = greenLabel;
        });
}
