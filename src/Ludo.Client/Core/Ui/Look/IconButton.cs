using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A round (or rounded) pressable button with a glyph: a darker bottom edge under a shaded face.
/// Its children: "face", "glyph".
/// </summary>
public sealed class IconButton : Component
{
    public Button? button;
    public Image? edge;
    public Gradient? shade;
    public Image? glyph;
    public Color color;

    /// <summary>A button with the glyph <paramref name="glyphName"/> (one of <c>Painters.GlyphNames</c>) on a face of <paramref name="color"/>.</summary>
    public static SceneObject Build(string name, Place place, string glyphName, Color color, bool round = true)
    {
        var size = MathF.Min(LookStyle.Width(place, 80), LookStyle.Height(place, 80));
        var radius = round ? size / 2 : ModalLook.ButtonRadius;
        var parts = new IconButton
        {
            color = color,
            edge = new Image(Palette.Darker(color, 0.35f)) { cornerRadius = radius },
            shade = LookStyle.Shade(Palette.Lighter(color, 0.25f), color),
            glyph = LookStyle.Art("glyph_" + glyphName),
        };
        parts.button = new Button { targetGraphic = parts.edge };
        var inset = size * 0.25f;
        return new SceneObject(name, place)
        {
            parts.edge,
            parts.button,
            new SceneObject("face", Place.Fill(bottom: ModalLook.EdgeHeight)) { LookStyle.Fill(Color.white, radius), parts.shade },
            new SceneObject("glyph", Place.Fill(margin: inset, bottom: inset + ModalLook.EdgeHeight)) { parts.glyph },
            parts,
        };
    }

    /// <summary>Enables the button in its colour, or greys it out and ignores taps.</summary>
    public void SetEnabled(bool on)
    {
        if (button != null) button.interactable = on;
        var c = on ? color : Palette.ButtonGrey;
        if (edge != null) edge.color = Palette.Darker(c, 0.35f);
        if (shade != null)
        {
            shade.topColor = Palette.Lighter(c, 0.25f);
            shade.bottomColor = c;
        }
    }
}
