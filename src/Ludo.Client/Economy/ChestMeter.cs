using Ludo.Client.Core.Ui.Look;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Economy;

/// <summary>
/// A horizontal progress bar: the width of <see cref="topmeter"/> is the fill, its height never
/// changes. The callers own the counts and decide when to fill.
/// </summary>
public class ChestMeter : Component
{
    /// <summary>Seconds of one filling.</summary>
    public const float FillTime = 0.2f;

    public SceneObject? topmeter;

    /// <summary>The width of the fill when the bar is full.</summary>
    public float fillerMaxWidth;

    /// <summary>The width of <paramref name="end"/> out of <paramref name="max"/>, within 0 and the full width; 0 when max is 0.</summary>
    public static float FillWidth(float fullWidth, long end, long max)
    {
        if (max == 0 || fullWidth <= 0) return 0;
        float width = fullWidth * (end / (float)max);
        return float.IsNaN(width) ? 0 : Math.Clamp(width, 0, fullWidth);
    }

    /// <summary>
    /// Grows or shrinks the bar from the width it has to that of <paramref name="end"/> out of
    /// <paramref name="max"/> in 0.2 s, then calls <paramref name="callBack"/> when given.
    /// <paramref name="start"/> does not change the drawing.
    /// </summary>
    public void DoFilling(long start, long end, long max, Action? callBack = null)
    {
        _ = start;
        if (topmeter?.transform is not { } bar)
        {
            callBack?.Invoke();
            return;
        }
        var tween = bar.WidthTo(FillWidth(fillerMaxWidth, end, max), FillTime).SetEase(Ease.OutQuad);
        if (callBack is not null) tween.OnComplete(callBack);
    }

    /// <summary>Sets the bar to <paramref name="end"/> out of <paramref name="max"/> at once.</summary>
    public void SetFilled(long end, long max) =>
        topmeter?.transform.SetSizeWithCurrentAnchors(Axis.Horizontal, FillWidth(fillerMaxWidth, end, max));

    /// <summary>
    /// A bar of the given place and colour: a sunken track and, from its left edge, the fill
    /// "topmeter", as wide as the track at most (less a small inset).
    /// </summary>
    public static SceneObject Build(string name, Place place, Color color, float width)
    {
        float height = LookStyle.Height(place, 28);
        const float inset = 4;
        var fill = new SceneObject("topmeter", Place.Left(0, height - inset * 2, x: inset))
        {
            LookStyle.Fill(Color.white, (height - inset * 2) / 2),
            LookStyle.Shade(Palette.Lighter(color, 0.3f), color),
        };
        var meter = new ChestMeter { topmeter = fill, fillerMaxWidth = width - inset * 2 };
        return new SceneObject(name, place)
        {
            LookStyle.Well("track", Place.Stretch, height / 2),
            fill,
            meter,
        };
    }
}
