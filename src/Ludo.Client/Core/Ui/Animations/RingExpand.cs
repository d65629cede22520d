using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>
/// A ring that grows from <see cref="minScale"/> to <see cref="maxScale"/> over and over, fading out
/// during its last 0.8 of scale and starting again fully opaque.
/// </summary>
public class RingExpand : Component
{
    public float minScale = 0.2f;
    public float maxScale = 3;
    public float currScale;
    public float stateTime;
    public Image? selfComponent;
    public bool activeCrossFade;

    Tween? fade;

    protected override void Start()
    {
        currScale = minScale;
        selfComponent = GetComponent<Image>();
        FadeTo(0, 2);
    }

    protected override void Update()
    {
        currScale += 2 * Time.deltaTime;
        if (currScale > maxScale)
        {
            currScale = minScale;
            activeCrossFade = false;
            FadeTo(1, 0);
        }
        transform.localScale = new Vector3(currScale, currScale, 1);
        if (currScale > maxScale - 0.8f && !activeCrossFade)
        {
            activeCrossFade = true;
            FadeTo(0, 0.1f);
        }
    }

    /// <summary>Starts the ring from its smallest size, or hides it.</summary>
    public void TogglePlay(bool enable)
    {
        if (enable)
        {
            currScale = 0.2f;
            transform.localScale = new Vector3(0.2f, 0.2f, 1);
        }
        gameObject.SetActive(enable);
    }

    // One fade at a time: a new one replaces the one still running.
    void FadeTo(float alpha, float duration)
    {
        fade?.Kill();
        fade = null;
        if (selfComponent is not { } image)
            return;
        if (duration <= 0)
        {
            image.color = image.color with { a = alpha };
            return;
        }
        fade = Tweens.To(() => image.color.a, v => image.color = image.color with { a = v }, alpha, duration).SetTarget(image);
    }
}
