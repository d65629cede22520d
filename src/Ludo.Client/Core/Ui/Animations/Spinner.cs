using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>A busy indicator turning clockwise at <see cref="speed"/> degrees per second.</summary>
public class Spinner : Component
{
    public int speed = 60;

    protected override void Update() => Spin();

    /// <summary>Turns by this frame's share, when the spinner is active and enabled.</summary>
    public void Spin()
    {
        if (!isActiveAndEnabled)
            return;
        transform.Rotate(0, 0, -speed * Time.deltaTime);
    }
}
