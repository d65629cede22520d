using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>
/// Conversions between screen points (pixels from the bottom left, y up), world points (design units)
/// and a rect's local space, through the canvas the object is drawn on.
/// </summary>
public static class RectTransformUtility
{
    static UiSystem? Ui(RectTransform rect) => rect.gameObject.engine is { } e ? UiSystem.For(e) : UiSystem.Current;

    /// <summary>The screen point of a world point as the object's canvas shows it.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform onCanvasOf, Vector2 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(onCanvasOf);
        var ui = Ui(onCanvasOf);
        var mapping = ui?.MappingFor(onCanvasOf.gameObject) ?? ScreenMapping.For(Vector2.Zero, Canvas.DesignSize, 0);
        return mapping.WorldToScreen(worldPoint);
    }

    /// <summary>The world point under a screen point, on the rect's canvas.</summary>
    public static Vector2 ScreenPointToWorldPoint(RectTransform onCanvasOf, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(onCanvasOf);
        var ui = Ui(onCanvasOf);
        var mapping = ui?.MappingFor(onCanvasOf.gameObject) ?? ScreenMapping.For(Vector2.Zero, Canvas.DesignSize, 0);
        return mapping.ScreenToWorld(screenPoint);
    }

    /// <summary>A screen point in the rect's local space (pivot origin); false when the rect cannot be inverted (zero scale).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        localPoint = Vector2.Zero;
        if (!Matrix3x2.Invert(rect.localToWorldMatrix, out var inverse)) return false;
        var p = Vector2.Transform(ScreenPointToWorldPoint(rect, screenPoint), inverse);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
        localPoint = p;
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out var local) && rect.rect.Contains(local);
}
