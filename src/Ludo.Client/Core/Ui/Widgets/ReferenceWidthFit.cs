using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// A screen part drawn for a wider reference than the canvas: the object stays
/// <see cref="referenceWidth"/> units wide and fills its parent's height, and the whole of it shrinks
/// uniformly when the parent is narrower, as a canvas scaler matching that width would do. A wider
/// parent leaves it at scale 1, centred.
/// </summary>
public sealed class ReferenceWidthFit : Component
{
    public float referenceWidth = 800;

    /// <summary>The scale for a parent of that width: 1 when the reference fits, less when it does not.</summary>
    public static float ScaleFor(float parentWidth, float referenceWidth) =>
        parentWidth > 0 && referenceWidth > 0 && float.IsFinite(parentWidth) ? MathF.Min(1, parentWidth / referenceWidth) : 1;

    protected override void OnEnable() => Fit();

    protected override void Update() => Fit();

    /// <summary>Fits the object to its parent now and gives its size in reference units.</summary>
    public Vector2 Fit()
    {
        var t = transform;
        var parent = t.parent?.rect.size ?? new Vector2(referenceWidth, 0);
        float s = ScaleFor(parent.X, referenceWidth);
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = Vector2.Zero;
        t.sizeDelta = new Vector2(referenceWidth, Math.Max(0, parent.Y) / s);
        t.localScale = new Vector3(s, s, 1);
        return t.sizeDelta;
    }
}
