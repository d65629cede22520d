using System.Globalization;
using Ludo.Client.Social;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// A number badge that hides itself when there is nothing to count. A round badge holds one digit;
/// longer numbers stretch it into a pill, from the corner it is pinned to.
/// </summary>
public class CountHandler : Component
{
    public Text? count;

    /// <summary>Shows the number of friends online when created.</summary>
    public bool onlineCount;

    /// <summary>The badge's own width, the narrowest it gets.</summary>
    float? _roundWidth;

    protected override void Awake()
    {
        // The friends online, as the social features know them; without any the badge hides.
        if (onlineCount)
            UpdateCount(this.Service<ISocialState>()?.OnlineFriendCount ?? 0);
    }

    /// <summary>Hides the badge for values below 1, otherwise shows it with the value.</summary>
    public void UpdateCount(int value)
    {
        if (value < 1)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (count != null)
        {
            count.text = value.ToString(CultureInfo.InvariantCulture);
            FitWidth();
        }
    }

    /// <summary>The text's width with a margin of a quarter of the height on each side, never below the badge's own width.</summary>
    public static float WidthFor(float textWidth, float height, float roundWidth) => MathF.Max(roundWidth, textWidth + height * 0.5f);

    void FitWidth()
    {
        if (count != null) FitWidth(transform, count, ref _roundWidth);
    }

    /// <summary>Widens the badge <paramref name="rect"/> to hold <paramref name="text"/>; <paramref name="roundWidth"/> keeps its own width from the first call.</summary>
    public static void FitWidth(RectTransform rect, Text text, ref float? roundWidth)
    {
        // A badge stretched along its parent keeps the width it is given.
        if (rect.anchorMin.X != rect.anchorMax.X) return;
        roundWidth ??= rect.sizeDelta.X;
        rect.sizeDelta = rect.sizeDelta with { X = WidthFor(text.preferredWidth, rect.sizeDelta.Y, roundWidth.Value) };
    }
}
