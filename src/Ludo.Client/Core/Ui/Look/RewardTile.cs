using Ludo.Client.Core.Ui.Templates;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A reward: its picture on a glow in a small <see cref="PanelCard"/> (gold unless told otherwise),
/// the amount in bold under it ("+1.5K"). Children: the card's, with "glow", "icon", "amount" in "content".
/// </summary>
public sealed class RewardTile : Component
{
    public Image? icon;
    public Image? glow;
    public Text? amount;
    public PanelCard? card;

    /// <summary>A tile showing <paramref name="sprite"/> and "+" <paramref name="count"/> in short form.</summary>
    public static SceneObject Build(string name, Place place, string sprite, long count, Color? accent = null)
    {
        var a = accent ?? LookStyle.Accent;
        var w = LookStyle.Width(place, 150);
        var amountObj = LookStyle.Value("amount", Place.BottomStrip(40, y: -8), ModalLook.BodySize);
        var parts = new RewardTile { icon = LookStyle.Art(sprite), glow = LookStyle.Art("glow", a with { a = 0.55f }), amount = amountObj.GetComponent<Text>() };
        parts.SetAmount(count);
        var tile = PanelCard.Build(name, place, a,
            new SceneObject("glow", Place.Fill(left: -12, right: -12, top: -12, bottom: 24)) { parts.glow },
            new SceneObject("icon", Place.Fill(left: w * 0.06f, right: w * 0.06f, top: 0, bottom: 36)) { parts.icon },
            amountObj);
        parts.card = tile.GetComponent<PanelCard>();
        tile.Add(parts);
        return tile;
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

    public void SetAccent(Color accent)
    {
        card?.SetAccent(accent);
        if (glow != null) glow.color = accent with { a = 0.55f };
    }
}
