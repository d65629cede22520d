using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;
using LocaleLabel = Ludo.Client.Core.Locale.Locale;

namespace Ludo.Client.Core.Ui.Templates;

/// <summary>
/// The pieces every modal template is made of, in the game's one look: a dim overlay, a rounded
/// violet panel, green and red pressable buttons with white bold labels and a darker bottom edge.
/// </summary>
public static class ModalLook
{
    public static readonly Color Green = Palette.ButtonGreen;
    public static readonly Color Red = Palette.ButtonRed;
    public static readonly Color Disabled = Palette.ButtonGrey;
    public static readonly Color Dim = new(0, 0, 0, 0.5f);
    public static readonly Color PanelBack = Palette.Darker(Palette.BackgroundTop, 0.1f);

    /// <summary>The panel's colour as it is seen: its back under its translucent face.</summary>
    public static readonly Color PanelSeen = new(
        PanelBack.r + (1 - PanelBack.r) * Palette.Panel.a,
        PanelBack.g + (1 - PanelBack.g) * Palette.Panel.a,
        PanelBack.b + (1 - PanelBack.b) * Palette.Panel.a);

    public const float PanelRadius = 16;
    public const float ButtonRadius = 12;
    public const float ChipRadius = 8;
    public const float EdgeHeight = 4;
    public const int HeadingSize = 44;
    public const int BodySize = 30;
    public const int SmallSize = 24;
    public const int ButtonLabelSize = 32;

    /// <summary>The dimming layer over the whole screen; it takes every touch that misses the panel.</summary>
    public static SceneObject Overlay(Color? color = null) => Overlay(out _, out _, color);

    /// <summary>The dimming layer, with its dim image and the button that takes the touches around the panel.</summary>
    public static SceneObject Overlay(out Image dim, out Button tap, Color? color = null)
    {
        var eater = new SceneObject("touch_eater", Place.Stretch) { new TouchBlocker() };
        eater.SetActive(false);
        var overlay = new SceneObject("overlay", Place.Stretch)
        {
            new Image(color ?? Dim).Keep(out dim),
            new Button { transition = Transition.None }.Keep(out tap),
            eater,
        };
        var image = dim;
        overlay.Add(new Modals.Overlay { mainBackground = image, touchEater = eater });
        return overlay;
    }

    /// <summary>The sliding panel: a deep violet rounded card with the light translucent face of the look.</summary>
    public static SceneObject Panel(float width, float height, params SceneObject[] content)
    {
        var panel = new SceneObject("panel", Place.Centre(width, height))
        {
            new Image(PanelBack) { cornerRadius = PanelRadius },
            new SceneObject("face", Place.Stretch) { new Image(Palette.Panel) { cornerRadius = PanelRadius, raycastTarget = false } },
        };
        panel.Add(content);
        return panel;
    }

    /// <summary>A localised label; its design text is its tag.</summary>
    public static SceneObject Label(string name, Place place, int size, bool bold = false, string tag = "", Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Label(name, place, size, out _, bold, tag, color, alignment);

    /// <summary>A localised label, with its localisation component.</summary>
    public static SceneObject Label(string name, Place place, int size, out LocaleLabel label, bool bold = false, string tag = "", Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        new SceneObject(name, place)
        {
            new Text(tag) { fontSize = size, bold = bold, color = color ?? Palette.TextLight, alignment = alignment, raycastTarget = false },
            new LocaleLabel().Keep(out label),
        };

    /// <summary>A pressable button: a darker edge under a coloured face, and a white bold "label".</summary>
    public static SceneObject Button(string name, Place place, Color color, string tag = "") => Button(name, place, color, out _, out _, tag);

    /// <summary>A pressable button, with its button and its label's localisation component.</summary>
    public static SceneObject Button(string name, Place place, Color color, out Button button, out LocaleLabel label, string tag = "")
    {
        var edge = new Image(Palette.Darker(color)) { cornerRadius = ButtonRadius };
        return new SceneObject(name, place)
        {
            edge,
            new Button { targetGraphic = edge }.Keep(out button),
            new SceneObject("face", Place.Fill(bottom: EdgeHeight)) { new Image(color) { cornerRadius = ButtonRadius, raycastTarget = false } },
            Label("label", Place.Fill(bottom: EdgeHeight), ButtonLabelSize, out label, bold: true, tag: tag),
        };
    }

    /// <summary>Shows a button made by <see cref="Button"/> in its colour when on, grey when off.</summary>
    public static void ShowButtonState(SceneObject button, Color color, bool on)
    {
        var face = on ? color : Disabled;
        if (button.GetComponent<Image>() is { } edge) edge.color = Palette.Darker(face);
        if (button.FindChild("face")?.GetComponent<Image>() is { } top) top.color = face;
    }
}
