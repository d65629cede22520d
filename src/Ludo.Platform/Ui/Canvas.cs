using System.Numerics;

namespace Ludo.Platform.Ui;

/// <summary>
/// How design units map to screen pixels for one root canvas: the canvas is as wide and high as the
/// screen divided by <see cref="scale"/>, centred on the world origin, y up. Screen points here have
/// their origin at the bottom left with y up (as touches report them); pixel points for drawing have
/// it at the top left with y down.
/// </summary>
public readonly record struct ScreenMapping(Vector2 screenSize, float scale)
{
    /// <summary>
    /// The scale a phone canvas scaler gives: the width and height ratios to the reference, blended
    /// logarithmically by <paramref name="match"/> (0 matches width, 1 height).
    /// </summary>
    public static ScreenMapping For(Vector2 screenSize, Vector2 referenceResolution, float match) =>
        For(screenSize, referenceResolution, match, ScreenMatchMode.MatchWidthOrHeight);

    /// <summary>
    /// The scale for a match mode: <see cref="ScreenMatchMode.Expand"/> keeps the whole design on the
    /// screen (the smaller ratio), <see cref="ScreenMatchMode.Shrink"/> fills it (the larger ratio).
    /// </summary>
    public static ScreenMapping For(Vector2 screenSize, Vector2 referenceResolution, float match, ScreenMatchMode mode)
    {
        var w = screenSize.X > 0 && float.IsFinite(screenSize.X) ? screenSize.X : referenceResolution.X;
        var h = screenSize.Y > 0 && float.IsFinite(screenSize.Y) ? screenSize.Y : referenceResolution.Y;
        var rw = referenceResolution.X > 0 ? referenceResolution.X : 700;
        var rh = referenceResolution.Y > 0 ? referenceResolution.Y : 1280;
        var m = Math.Clamp(float.IsFinite(match) ? match : 0, 0, 1);
        var s = mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w / rw, h / rh),
            ScreenMatchMode.Shrink => MathF.Max(w / rw, h / rh),
            _ => MathF.Exp((1 - m) * MathF.Log(w / rw) + m * MathF.Log(h / rh)),
        };
        if (!(s > 0) || !float.IsFinite(s)) s = 1;
        return new ScreenMapping(new Vector2(w, h), s);
    }

    /// <summary>The canvas size in design units.</summary>
    public Vector2 canvasSize => screenSize / scale;

    /// <summary>World point to screen point (origin bottom left, y up).</summary>
    public Vector2 WorldToScreen(Vector2 world) => world * scale + screenSize / 2;

    public Vector2 ScreenToWorld(Vector2 screen) => (screen - screenSize / 2) / scale;

    /// <summary>World to drawing pixels (origin top left, y down).</summary>
    public Matrix3x2 worldToPixels => Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(screenSize.X / 2, screenSize.Y / 2);
}

/// <summary>
/// The root of a screen's UI. On a root object it sizes its rect to the window: the design size
/// (700 × 1280 unless a <see cref="CanvasScaler"/> says otherwise) scaled to fit, so the canvas keeps
/// the window's own ratio (<see cref="size"/>). Root canvases draw in <see cref="sortingOrder"/>, then
/// in root order.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DesignSize = new(700, 1280);

    public int sortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            UiChanges.StructureChanged();
        }
    }

    int _sortingOrder;

    public bool isRootCanvas => Owner?.parent == null;

    /// <summary>The canvas's mapping to the screen (that of its root canvas for a nested one).</summary>
    public ScreenMapping mapping
    {
        get
        {
            var root = Owner?.root.Canvas;
            if (root != null && root != this) return root.mapping;
            var engine = Owner?.engine ?? Engine.Current;
            var screen = engine?.ScreenSize ?? DesignSize;
            var scaler = GetComponent<CanvasScaler>();
            return ScreenMapping.For(screen, scaler?.referenceResolution ?? DesignSize, scaler?.matchWidthOrHeight ?? 0,
                scaler?.screenMatchMode ?? ScreenMatchMode.MatchWidthOrHeight);
        }
    }

    /// <summary>Screen pixels per design unit.</summary>
    public float scaleFactor => mapping.scale;

    /// <summary>The canvas's size in design units (the window's shape at the design scale).</summary>
    public Vector2 size => transform.rect.size;

    /// <summary>The window in pixels.</summary>
    public Vector2 screenSize => mapping.screenSize;

    protected override void OnEnable()
    {
        UiSystem.Attach(this);
        Fit();
    }

    /// <summary>Sizes a root canvas to the window.</summary>
    internal void Fit()
    {
        if (!isRootCanvas) return;
        var t = transform;
        var size = mapping.canvasSize;
        t.anchorMin = t.anchorMax = t.pivot = new Vector2(0.5f, 0.5f);
        t.anchoredPosition = Vector2.Zero;
        t.sizeDelta = size;
        t.localScale = Vector3.One;
        t.localEulerAngles = Vector3.Zero;
    }

    /// <summary>Runs the layout pass of every canvas now (text line information then reflects the current texts).</summary>
    public static void ForceUpdateCanvases()
    {
        if (Engine.Current is { } e) UiSystem.For(e).UpdateLayout();
    }
}

/// <summary>Sets how a root canvas scales: the design size and whether width (0) or height (1) is matched.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution { get => _referenceResolution; set => UiChanges.Set(ref _referenceResolution, value); }
    Vector2 _referenceResolution = Canvas.DesignSize;

    /// <summary>0 matches the window's width (portrait phones), 1 its height; values between blend.</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set => UiChanges.Set(ref _matchWidthOrHeight, value); }
    float _matchWidthOrHeight;

    /// <summary>How the design is fitted to the window; <see cref="matchWidthOrHeight"/> counts only in the first mode.</summary>
    public ScreenMatchMode screenMatchMode { get => _screenMatchMode; set => UiChanges.Set(ref _screenMatchMode, value); }
    ScreenMatchMode _screenMatchMode;
}

/// <summary>How a canvas scaler fits the design to the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>By the window's width, its height, or a blend (<see cref="CanvasScaler.matchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole design stays on the screen: a window wider than the design shows more at the sides.</summary>
    Expand,
    /// <summary>The design fills the screen; the longer side is cut.</summary>
    Shrink,
}

/// <summary>Fades a subtree (alpha multiplies down the tree) and can switch off its touches and its widgets.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1;

    public float alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    bool _blocksRaycasts = true, _ignoreParentGroups;

    /// <summary>False: nothing in the subtree catches touches.</summary>
    public bool blocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts == value) return;
            _blocksRaycasts = value;
            UiChanges.GroupsChanged();
        }
    }

    /// <summary>False: the widgets of the subtree do not react.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>True: groups above do not affect this subtree.</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            UiChanges.GroupsChanged();
        }
    }
}

/// <summary>Clips the object's children (and its own graphics) to its rect; nested masks intersect. Touches outside the mask miss what it clips.</summary>
public class RectMask2D : Component
{
    protected override void OnEnable() => UiSystem.Attach(this);
}

/// <summary>A rect mask that can hide its own graphic (<see cref="showMaskGraphic"/>), as a scroll view's viewport does.</summary>
public sealed class Mask : RectMask2D
{
    public bool showMaskGraphic { get; set; } = true;
}
