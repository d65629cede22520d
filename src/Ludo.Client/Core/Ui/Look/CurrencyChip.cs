using System.Numerics;
using Ludo.Client.Core.Ui.Widgets;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>The currencies a chip can count.</summary>
public enum ChipKind { Gold, Gems }

/// <summary>
/// A currency counter: the coin or gem over the left end of a dark pill, the amount in bold short
/// form (1.2K) and a green plus button. Children: "back", "icon", "amount", "plus_btn".
/// </summary>
public sealed class CurrencyChip : Component
{
    public const string PlusButton = "plus_btn";

    public ChipKind kind;
    public Text? amount;
    public Image? icon;
    public Button? plusButton;
    public long value;

    Tween? bump;

    public static string Sprite(ChipKind kind) => kind == ChipKind.Gems ? "gem" : "gold";

    public static string NameOf(ChipKind kind) => kind == ChipKind.Gems ? "chip_gems" : "chip_gold";

    /// <summary>A chip for <paramref name="kind"/>; without <paramref name="plus"/> it only counts.</summary>
    public static SceneObject Build(ChipKind kind, Place place, bool plus = true)
    {
        var h = LookStyle.Height(place, LookStyle.ChipHeight);
        var parts = new CurrencyChip { kind = kind, icon = LookStyle.Art(Sprite(kind)) };
        // The amount ends a little before the plus button (h - 8 wide, 5 from the right).
        var amountObj = LookStyle.Value("amount", Place.Fill(left: h * 0.92f, right: plus ? h + 1 : 14), 30);
        parts.amount = amountObj.GetComponent<Text>()!;
        parts.amount.text = "0";
        parts.amount.resizeTextForBestFit = true;
        parts.amount.resizeTextMaxSize = 30;
        // The head-up bar's chips are narrow: 22.8K or 1.5K still fit there at the smallest size.
        parts.amount.resizeTextMinSize = 16;
        var chip = new SceneObject(NameOf(kind), place)
        {
            LookStyle.Well("back", Place.Fill(left: h * 0.35f), h / 2),
            amountObj,
            new SceneObject("icon", Place.Left(h * 1.1f, h * 1.1f, x: -h * 0.12f)) { parts.icon },
        };
        if (plus)
        {
            var btn = IconButton.Build(PlusButton, Place.Right(h - 8, h - 8, x: -5), "plus", Palette.ButtonGreen);
            parts.plusButton = btn.GetComponent<IconButton>()!.button;
            chip.Add(btn);
        }
        chip.Add(parts);
        return chip;
    }

    /// <summary>Shows the amount in short form (999, 1.5K, 2.35M).</summary>
    public void SetAmount(long newValue)
    {
        value = newValue;
        if (amount != null) amount.text = NumberFormatter.ToSimpleK(newValue);
    }

    /// <summary>The little jump of the icon when a reward lands on the chip.</summary>
    public void Bump()
    {
        if (icon == null) return;
        bump?.Kill(true);
        icon.transform.localScale = Vector3.One;
        bump = icon.transform.PunchScale(new Vector3(0.35f, 0.35f, 0), 0.35f, 6);
    }
}
