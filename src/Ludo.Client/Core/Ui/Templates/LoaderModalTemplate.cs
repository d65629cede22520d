/*
 * Builds the loader's tree and offers its turning ring to other templates, such as the text-entry
 * modal.
 */
using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Modals;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Templates;

/// <summary>The blocking wait message (template "LoaderModal"): a turning ring over the message.</summary>
public static class LoaderModalTemplate
{
    public const string Name = LoaderModal.TemplateName;
    /// <summary>
    /// These are paths from the root, while Build spells the child names out again, so a rename
    /// must change both.
    /// </summary>
    public const string Message = "panel/message";
    public const string Spinner = "panel/spinner";

    public static SceneObject Build() =>
        new SceneObject(Name, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(520, 250,
            [
                Ring("spinner", Place.Centre(84, 84, y: 55)),
                ModalLook.Label("message", Place.Fill(left: 30, right: 30, top: 130, bottom: 24), ModalLook.BodySize, out var message, bold: true),
            ]).Keep(out var panel),
        }.With<LoaderModal>(m =>
        {
            m.Frame(panel, dim, around);
            m.message = message;
        });

    /// <summary>A three-quarter gold ring that turns about its centre.</summary>
    public static SceneObject Ring(string name, Place place)
    {
        // Only the width is read, so the place needs a fixed, square size. For 84 the hole is
        // about 52, leaving a band of 16.
        float size = place.sizeDelta.X, hole = size * 0.62f;
        // The hole is a disc painted in PanelSeen, not a real gap, so the ring looks right only on
        // a ModalLook panel. It turns with the ring, but being round it seems still.
        return new SceneObject(name, place)
        {
            new Image(Palette.Gold) { type = Image.Type.Filled, fillMethod = Image.FillMethod.Radial360, fillAmount = 0.75f, cornerRadius = size / 2, raycastTarget = false },
            new Spinner { speed = 360 },
            new SceneObject("hole", Place.Centre(hole, hole)) { new Image(ModalLook.PanelSeen) { cornerRadius = hole / 2, raycastTarget = false } },
        };
    }
}
