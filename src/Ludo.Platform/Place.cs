using System.Numerics;

namespace Ludo.Platform;

/// <summary>
/// A declared placement of a rect in its parent: anchors, pivot, anchored position and size delta,
/// as a rect transform holds them. The factories cover the usual cases; y grows upwards, so a
/// negative <c>y</c> on a top-anchored rect moves it down.
/// </summary>
public readonly record struct Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
{
    static readonly Vector2 Half = new(0.5f, 0.5f);

    /// <summary>A zero-size point at the parent's centre (what a plain object gets).</summary>
    public static Place Point => new(Half, Half, Half, Vector2.Zero, Vector2.Zero);

    /// <summary>Fills the parent exactly.</summary>
    public static Place Stretch => new(Vector2.Zero, Vector2.One, Half, Vector2.Zero, Vector2.Zero);

    /// <summary>Fills the parent less the margins; each side defaults to <paramref name="margin"/>.</summary>
    public static Place Fill(float margin = 0, float? left = null, float? right = null, float? top = null, float? bottom = null)
    {
        float l = left ?? margin, r = right ?? margin, t = top ?? margin, b = bottom ?? margin;
        return new(Vector2.Zero, Vector2.One, Half, new Vector2((l - r) / 2, (b - t) / 2), new Vector2(-(l + r), -(t + b)));
    }

    /// <summary>A fixed-size rect centred on the parent's centre, offset by (x, y).</summary>
    public static Place Centre(float width, float height, float x = 0, float y = 0) =>
        At(Half, Half, width, height, x, y);

    public static Place Top(float width, float height, float y = 0, float x = 0) => At(new(0.5f, 1), new(0.5f, 1), width, height, x, y);
    public static Place Bottom(float width, float height, float y = 0, float x = 0) => At(new(0.5f, 0), new(0.5f, 0), width, height, x, y);
    public static Place Left(float width, float height, float x = 0, float y = 0) => At(new(0, 0.5f), new(0, 0.5f), width, height, x, y);
    public static Place Right(float width, float height, float x = 0, float y = 0) => At(new(1, 0.5f), new(1, 0.5f), width, height, x, y);
    public static Place TopLeft(float width, float height, float x = 0, float y = 0) => At(new(0, 1), new(0, 1), width, height, x, y);
    public static Place TopRight(float width, float height, float x = 0, float y = 0) => At(new(1, 1), new(1, 1), width, height, x, y);
    public static Place BottomLeft(float width, float height, float x = 0, float y = 0) => At(new(0, 0), new(0, 0), width, height, x, y);
    public static Place BottomRight(float width, float height, float x = 0, float y = 0) => At(new(1, 0), new(1, 0), width, height, x, y);

    /// <summary>A full-width strip along the parent's top edge.</summary>
    public static Place TopStrip(float height, float y = 0, float margin = 0) =>
        new(new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-2 * margin, height));

    /// <summary>A full-width strip along the parent's bottom edge.</summary>
    public static Place BottomStrip(float height, float y = 0, float margin = 0) =>
        new(new(0, 0), new(1, 0), new(0.5f, 0), new(0, y), new(-2 * margin, height));

    /// <summary>A fixed-size rect whose anchor and pivot are the same point of the parent.</summary>
    public static Place At(Vector2 anchorAndPivot, float width, float height, float x = 0, float y = 0) =>
        At(anchorAndPivot, anchorAndPivot, width, height, x, y);

    static Place At(Vector2 anchor, Vector2 pivot, float width, float height, float x, float y) =>
        new(anchor, anchor, pivot, new Vector2(x, y), new Vector2(width, height));
}
