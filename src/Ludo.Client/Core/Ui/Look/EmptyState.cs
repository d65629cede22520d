using Ludo.Client.Core.Ui.Animations;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// What a screen shows while it waits or has nothing to list: a turning ring over a line of text, or
/// a picture, a short message and a button. Children: "spinner" or "icon", "message", "button".
/// </summary>
public sealed class EmptyState : Component
{
    public const string DefaultWaitingTag = "LOADING";

    public LocaleLabel? message;
    public Button? button;
    public Spinner? spinner;

    /// <summary>A gold ring turning over <paramref name="textTag"/>.</summary>
    public static SceneObject Waiting(string name, Place place, string textTag = DefaultWaitingTag)
    {
        var messageObj = LookStyle.Label("message", Place.Centre(600, 70, y: -50), ModalLook.BodySize, textTag, color: LookStyle.SoftText);
        var spin = new Spinner { speed = 300 };
        var parts = new EmptyState { message = messageObj.GetComponent<LocaleLabel>(), spinner = spin };
        return new SceneObject(name, place)
        {
            new SceneObject("spinner", Place.Centre(96, 96, y: 40)) { LookStyle.Art("ring_spinner", Palette.Gold), spin },
            messageObj,
            parts,
        };
    }

    /// <summary>The picture <paramref name="sprite"/>, <paramref name="messageTag"/> under it and a green button labelled <paramref name="buttonTag"/> (none when empty).</summary>
    public static SceneObject Message(string name, Place place, string sprite, string messageTag, string buttonTag = "")
    {
        var messageObj = LookStyle.Label("message", Place.Centre(600, 110, y: -40), ModalLook.BodySize, messageTag, color: LookStyle.SoftText);
        messageObj.GetComponent<Text>()!.wrap = true;
        var parts = new EmptyState { message = messageObj.GetComponent<LocaleLabel>() };
        var obj = new SceneObject(name, place)
        {
            new SceneObject("icon", Place.Centre(200, 200, y: 120)) { LookStyle.Art(sprite) },
            messageObj,
        };
        if (!string.IsNullOrEmpty(buttonTag))
        {
            var btn = ModalLook.Button("button", Place.Centre(300, 88, y: -160), ModalLook.Green, buttonTag);
            parts.button = btn.GetComponent<Button>();
            obj.Add(btn);
        }
        obj.Add(parts);
        return obj;
    }
}
