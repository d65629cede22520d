/*
 * Builds the floating message's tree and hands its chip and label to FloatMessageModal; it has no
 * overlay and never calls Frame, unlike the dialogs.
 */
using Ludo.Client.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Templates;

/// <summary>The rising message (template "FloatMessage"): a dark chip with the text; it takes no touches.</summary>
public static class FloatMessageTemplate
{
    public const string Name = FloatMessageModal.TemplateName;
    public const string Message = "panel/message";

    public static SceneObject Build() =>
        new SceneObject(Name, Place.Stretch)
        {
            new SceneObject("panel", Place.Centre(600, 96))
            {
                // With raycastTarget off here and in the label, touches pass through the chip.
                new Image(new Color(0.08f, 0.06f, 0.16f, 0.88f)) { cornerRadius = ModalLook.PanelRadius, raycastTarget = false },
                ModalLook.Label("message", Place.Fill(left: 24, right: 24), ModalLook.BodySize, out var message, bold: true, color: Palette.TextLight),
            }.Keep(out var panel),
        }.With<FloatMessageModal>(m =>
        {
            // The container is the chip, not the full-screen root.
            m.container = panel.transform;
            m.message = message;
        });
}
