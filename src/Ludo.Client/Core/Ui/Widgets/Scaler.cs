using System.Numerics;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>Shrinks its object on screens less tall than 2:1 (0.6889 at 16:9, 0.4667 at 4:3).</summary>
public class Scaler : Component
{
    /// <summary>The uniform scale for that screen, or null at a ratio of 2 and above (left as it is).</summary>
    public static float? ScaleFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return null;
        float ratio = screenHeight / screenWidth;
        return ratio < 2.0f ? (ratio - 1.6f) * 0.5f + 0.6f : null;
    }

    protected override void Start()
    {
        if (ScaleFor(Screen.width, Screen.height) is float s)
            transform.localScale = new Vector3(s, s, s);
    }
}
