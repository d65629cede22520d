using System.Globalization;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>A red dot with a white ring and a count; it hides at 0 and shows "99+" above 99. Children: "dot", "count".</summary>
public sealed class BadgeDot : Component
{
    public const int MaxShown = 99;

    public Text? count;
    public int shown;

    /// <summary>The dot's own width; two or more digits stretch it into a pill.</summary>
    float? _roundWidth;

    public static SceneObject Build(string name, Place place)
    {
        var size = MathF.Min(LookStyle.Width(place, 40), LookStyle.Height(place, 40));
        var countObj = LookStyle.Value("count", Place.Fill(left: 2, right: 2), (int)MathF.Round(size * 0.55f), shadow: false);
        var parts = new BadgeDot { count = countObj.GetComponent<Text>()! };
        parts.count.resizeTextForBestFit = true;
        parts.count.resizeTextMaxSize = (int)MathF.Round(size * 0.55f);
        parts.count.resizeTextMinSize = 10;
        var obj = new SceneObject(name, place)
        {
            LookStyle.Fill(Color.white, size / 2),
            new SceneObject("dot", Place.Fill(margin: 3)) { LookStyle.Fill(Color.white, size / 2 - 3), LookStyle.Shade(Palette.Lighter(Palette.ButtonRed, 0.2f), Palette.ButtonRed) },
            countObj,
            parts,
        };
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Shows <paramref name="n"/>, or hides the dot when it is 0 or less.</summary>
    public void SetCount(int n)
    {
        shown = Math.Max(0, n);
        if (count != null)
        {
            count.text = n > MaxShown ? MaxShown.ToString(CultureInfo.InvariantCulture) + "+" : n.ToString(CultureInfo.InvariantCulture);
            Widgets.CountHandler.FitWidth(transform, count, ref _roundWidth);
        }
        gameObject.SetActive(n > 0);
    }

    /// <summary>Shows the dot with "!" (something new, without a number).</summary>
    public void ShowMark()
    {
        if (count != null)
        {
            count.text = "!";
            Widgets.CountHandler.FitWidth(transform, count, ref _roundWidth);
        }
        gameObject.SetActive(true);
    }
}
