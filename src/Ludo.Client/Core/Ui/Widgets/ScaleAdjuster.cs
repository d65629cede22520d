using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// The screens' design size (700 × 1280, portrait) and the tablet rule. As a component it shrinks its
/// object on screens wider than the design so that the design height fits.
/// </summary>
public class ScaleAdjuster : Component
{
    public const float desHeight = 1280;
    public const float desWidth = 700;

    /// <summary>Screens whose height / width is below this (and below the design ratio) are fitted.</summary>
    public float threshold = 1.5f;

    public static float GetDesignWidth() => desWidth;

    public static float GetDesignHeight() => desHeight;

    /// <summary>Height over width of the design: 1.8285714.</summary>
    public static float GetDesignRatio() => desHeight / desWidth;

    /// <summary>True on tablet-shaped screens: height / width below 1.4.</summary>
    public static bool IsTablet() => IsTablet(Screen.width, Screen.height);

    public static bool IsTablet(float screenWidth, float screenHeight) =>
        screenWidth > 0 && screenHeight / screenWidth < 1.4f;

    /// <summary>
    /// The uniform scale this adjuster gives on a screen of that size, or null when it leaves the
    /// object as it is.
    /// </summary>
    public static float? FitScale(float screenWidth, float screenHeight, float threshold)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return null;
        float ratio = screenHeight / screenWidth;
        if (ratio < GetDesignRatio() && ratio < threshold)
            return desWidth / screenWidth * screenHeight / desHeight;
        return null;
    }

    protected override void Awake()
    {
        if (FitScale(Screen.width, Screen.height, threshold) is float s)
            transform.localScale = new Vector3(s, s, 1);
    }
}
