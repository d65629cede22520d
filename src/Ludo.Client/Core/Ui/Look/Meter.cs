using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A progress bar: a sunken track, a shaded fill from the left and a bold label over it. It carries a
/// <see cref="Fillbar"/> for the "have/need" form. Children: "track", "fill", "label".
/// </summary>
public sealed class Meter : Component
{
    public Image? fill;
    public Text? label;
    public Fillbar? fillbar;

    /// <summary>A bar filled in <paramref name="color"/> (gold for rewards, the gem colour, green for progress).</summary>
    public static SceneObject Build(string name, Place place, Color color)
    {
        var h = LookStyle.Height(place, 40);
        var fill = new Image(Color.white)
        {
            type = Image.Type.Filled,
            fillMethod = Image.FillMethod.Horizontal,
            fillOrigin = Image.Origin.Left,
            fillAmount = 0,
            cornerRadius = (h - 8) / 2,
            raycastTarget = false,
        };
        var labelObj = LookStyle.Value("label", Place.Stretch, (int)MathF.Min(30, MathF.Round(h * 0.6f)));
        var label = labelObj.GetComponent<Text>()!;
        var parts = new Meter { fill = fill, label = label, fillbar = new Fillbar { counter = label, fillbarImage = fill } };
        return new SceneObject(name, place)
        {
            LookStyle.Well("track", Place.Stretch, h / 2),
            new SceneObject("fill", Place.Fill(margin: 4)) { fill, LookStyle.Shade(Palette.Lighter(color, 0.35f), Palette.Darker(color, 0.08f)) },
            labelObj,
            parts.fillbar,
            parts,
        };
    }

    /// <summary>Fills the bar to <paramref name="fraction"/> (0 to 1) and shows <paramref name="text"/> over it.</summary>
    public void SetFraction(float fraction, string text = "")
    {
        if (fill != null) fill.fillAmount = float.IsFinite(fraction) ? Math.Clamp(fraction, 0, 1) : 0;
        if (label != null) label.text = text ?? "";
    }

    /// <summary>"have/need" over a bar filled to the share; a need of 0 or less leaves it empty.</summary>
    public bool SetProgress(int have, int need) => fillbar?.UpdateBar(have, need) ?? false;
}
