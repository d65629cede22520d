using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A reward: its picture on a glow in a small card with a gold rim, and the amount in bold under it
/// ("+1.5K"). Children: "rim", "back", "glow", "icon", "amount".
/// </summary>
public sealed class RewardTile : Component
{
    public Image? icon;
    public Text? amount;
    public Image? rim;

    /// <summary>A tile showing <paramref name="sprite"/> and "+" <paramref name="count"/> in short form.</summary>
    public static SceneObject Build(string name, Place place, string sprite, long count, Color? accent = null)
    {
        var a = accent ?? LookStyle.Accent;
        var r = ModalLook.PanelRadius;
        var w = LookStyle.Width(place, 150);
        var amountObj = LookStyle.Value("amount", Place.BottomStrip(46, y: 4), ModalLook.BodySize);
        var parts = new RewardTile { icon = LookStyle.Art(sprite), amount = amountObj.GetComponent<Text>(), rim = LookStyle.Fill(a, r + 3) };
        parts.SetAmount(count);
        return new SceneObject(name, place)
        {
            new SceneObject("shadow", Place.Fill(left: 2, right: -2, top: 8, bottom: -10)) { LookStyle.Fill(LookStyle.Shadow, r + 4) },
            new SceneObject("rim", Place.Fill(margin: -3)) { parts.rim },
            new SceneObject("back", Place.Stretch) { LookStyle.Fill(Color.white, r), LookStyle.Shade(Palette.Lighter(LookStyle.CardBack, 0.12f), LookStyle.CardBack) },
            new SceneObject("glow", Place.Fill(left: 4, right: 4, top: 4, bottom: 40)) { LookStyle.Art("glow", a with { a = 0.55f }) },
            new SceneObject("icon", Place.Fill(left: w * 0.14f, right: w * 0.14f, top: 12, bottom: 48)) { parts.icon },
            amountObj,
            parts,
        };
    }

    /// <summary>"+" and the count in short form (1.5K).</summary>
    public void SetAmount(long count, string prefix = "+")
    {
        if (amount != null) amount.text = prefix + NumberFormatter.ToSimpleK(count);
    }

    public void SetText(string text)
    {
        if (amount != null) amount.text = text ?? "";
    }

    public void SetIcon(Sprite? sprite)
    {
        if (icon != null) icon.sprite = sprite;
    }
}
