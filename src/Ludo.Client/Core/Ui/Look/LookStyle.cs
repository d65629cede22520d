using System.Numerics;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// The measures and colours the screen blocks share, on top of <see cref="ModalLook"/>'s type sizes,
/// radii and button colours: one place to change the feature screens' look.
/// </summary>
public static class LookStyle
{
    public const float TitleBarHeight = 124;
    public const float ChipWidth = 206;
    public const float ChipHeight = 60;
    public const float RowHeight = 112;
    public const float Margin = 24;

    /// <summary>The deep violet under every card and row.</summary>
    public static readonly Color CardBack = ModalLook.PanelBack;

    /// <summary>Sunken parts: tracks of bars and tabs, value boxes, chips.</summary>
    public static readonly Color Inset = new(0.05f, 0.02f, 0.15f, 0.45f);

    public static readonly Color Shadow = new(0, 0, 0, 0.3f);
    public static readonly Color TitleBarTop = Palette.Darker(Palette.BackgroundTop, 0.2f);
    public static readonly Color TitleBarBottom = Palette.Darker(Palette.BackgroundTop, 0.42f);
    public static readonly Color SoftText = new(1, 1, 1, 0.72f);
    public static readonly Color Accent = Palette.Gold;

    /// <summary>A plain label for numbers, names and other texts that are not tags.</summary>
    public static SceneObject Value(string name, Place place, int size, bool bold = true, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = true)
    {
        var obj = new SceneObject(name, place)
        {
            new Text { fontSize = size, bold = bold, color = color ?? Palette.TextLight, alignment = alignment, wrap = false, raycastTarget = false },
        };
        if (shadow) obj.Add(TextShadow());
        return obj;
    }

    /// <summary>A localised label (its design text is the tag) with the look's soft drop shadow.</summary>
    public static SceneObject Label(string name, Place place, int size, string tag, bool bold = false, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var obj = ModalLook.Label(name, place, size, bold, tag, color, alignment);
        obj.Add(TextShadow());
        return obj;
    }

    public static Shadow TextShadow() => new() { effectColor = new Color(0, 0, 0, 0.35f), effectDistance = new Vector2(0, -3) };

    /// <summary>A sunken area (tracks, value boxes, chips) with a faint light rim: "rim" and "inset", then <paramref name="content"/>.</summary>
    public static SceneObject Well(string name, Place place, float radius, params SceneObject[] content)
    {
        var well = new SceneObject(name, place)
        {
            new SceneObject("rim", Place.Fill(margin: -2)) { Fill(new Color(1, 1, 1, 0.12f), radius + 2) },
            new SceneObject("inset", Place.Stretch) { Fill(Inset, radius) },
        };
        well.Add(content);
        return well;
    }

    /// <summary>A plain rounded colour that takes no touches.</summary>
    public static Image Fill(Color color, float radius = 0) => new(color) { cornerRadius = radius, raycastTarget = false };

    /// <summary>A picture by name, kept to its shape, that takes no touches.</summary>
    public static Image Art(string sprite, Color? tint = null) =>
        new(SpriteLibrary.Get(sprite)) { preserveAspect = true, raycastTarget = false, color = tint ?? Color.white };

    /// <summary>
    /// Keeps the object's text on one line within its box: a longer text shrinks, down to
    /// <paramref name="minSize"/>, from the size it has.
    /// </summary>
    public static SceneObject OneLine(this SceneObject label, int minSize)
    {
        label.Shrinking(minSize).GetComponent<Text>()!.wrap = false;
        return label;
    }

    /// <summary>Fits the object's text to its box: a longer text shrinks, down to <paramref name="minSize"/>, from the size it has.</summary>
    public static SceneObject Shrinking(this SceneObject label, int minSize)
    {
        var text = label.GetComponent<Text>()!;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = text.fontSize;
        text.resizeTextMinSize = Math.Min(minSize, text.fontSize);
        return label;
    }

    /// <summary>A vertical shade over an object's graphics.</summary>
    public static Gradient Shade(Color top, Color bottom) => new() { topColor = top, bottomColor = bottom };

    /// <summary>The width of a place's rect when it has a fixed size, else <paramref name="fallback"/>.</summary>
    internal static float Width(Place place, float fallback) => place.anchorMin.X == place.anchorMax.X && place.sizeDelta.X > 0 ? place.sizeDelta.X : fallback;

    internal static float Height(Place place, float fallback) => place.anchorMin.Y == place.anchorMax.Y && place.sizeDelta.Y > 0 ? place.sizeDelta.Y : fallback;
}
