/*
 * Swaps a background and an icon between their active and inactive sprites; the chosen state is
 * not stored, so callers must track it.
 */
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>A round on/off switch: background and icon pictures for each state.</summary>
public class CircleBtn : Component
{
    public static readonly Vector3 PRESSED = new(0.95f, 0.95f, 1);
    public static readonly Vector3 NORMAL = new(1, 1, 1);

    public Image? mainImage;
    public Image? icon;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;
    public Sprite? activeIcon;
    public Sprite? inactiveIcon;

    public void ToggleState(bool active)
    {
        // Either image may be missing, but an unset sprite still overwrites the picture with null.
        if (mainImage != null)
            mainImage.sprite = active ? activeSprite : inactiveSprite;
        if (icon != null)
            icon.sprite = active ? activeIcon : inactiveIcon;
    }
}
