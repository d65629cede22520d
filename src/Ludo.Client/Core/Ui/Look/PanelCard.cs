using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A rounded card in one accent colour (a rim and a wash from the top) over a soft shadow.
/// Children: "shadow", "rim", "back", "face", "wash", "shine", "content".
/// </summary>
public sealed class PanelCard : Component
{
    public const string Content = "content";

    public Image? rim;
    public Gradient? wash;
    public SceneObject? content;

    /// <summary>A card with <paramref name="accent"/> (a currency's colour, a seat colour, or gold for rewards); <paramref name="content"/> goes inside a 16-unit margin.</summary>
    public static SceneObject Build(string name, Place place, Color accent, params SceneObject[] content)
    {
        var r = ModalLook.PanelRadius;
        var area = new SceneObject(Content, Place.Fill(margin: 16));
        area.Add(content);
        var parts = new PanelCard { rim = LookStyle.Fill(accent, r + 3), wash = Wash(accent), content = area };
        return new SceneObject(name, place)
        {
            new SceneObject("shadow", Place.Fill(left: 2, right: -2, top: 8, bottom: -10)) { LookStyle.Fill(LookStyle.Shadow, r + 4) },
            new SceneObject("rim", Place.Fill(margin: -3)) { parts.rim },
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(LookStyle.CardBack, r) },
            new SceneObject("face", Place.Stretch) { LookStyle.Fill(Palette.Panel, r) },
            new SceneObject("wash", Place.TopStrip(Math.Min(LookStyle.Height(place, 240) * 0.6f, 140))) { LookStyle.Fill(Color.white, r), parts.wash },
            new SceneObject("shine", Place.TopStrip(2, y: -3, margin: r)) { LookStyle.Fill(new Color(1, 1, 1, 0.2f), 1) },
            area,
            parts,
        };
    }

    static Gradient Wash(Color accent) => LookStyle.Shade(accent with { a = 0.3f }, accent with { a = 0 });

    public void SetAccent(Color accent)
    {
        if (rim != null) rim.color = accent;
        if (wash == null) return;
        wash.topColor = accent with { a = 0.3f };
        wash.bottomColor = accent with { a = 0 };
    }
}
