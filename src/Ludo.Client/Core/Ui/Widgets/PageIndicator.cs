using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>One page dot: a bright bubble that fades in and a dim one that swells when its page is shown.</summary>
public class PageIndicator : Component
{
    const float Duration = 0.3f;

    public SceneObject? activeBubble;
    public SceneObject? inactiveBubble;

    public void ActiveTransition() => Transition(1, 1.6f);

    public void InactiveTransition() => Transition(0, 1);

    void Transition(float alpha, float scale)
    {
        if (activeBubble?.GetComponent<Image>() is { } image)
        {
            Tweens.Kill(image);
            Tweens.To(() => image.color.a, v => image.color = image.color with { a = v }, alpha, Duration).SetTarget(image);
        }
        if (inactiveBubble != null)
        {
            inactiveBubble.KillTweens();
            inactiveBubble.ScaleTo(scale, Duration);
        }
    }
}
