using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>
/// A countdown shown as a ring that fills up: it starts as full as the part of the time already
/// gone, fills in step with game time and, when full, empties and calls <see cref="TimeUp"/>.
/// </summary>
public class Timer : Component
{
    /// <summary>The radial filled image of the ring (the image on the same object unless set).</summary>
    public Image? selfImage;
    public bool isRunning;

    /// <summary>Seconds of the whole countdown.</summary>
    public float timeDuration = 30;

    /// <summary>Seconds gone.</summary>
    public float stateTime;

    public Action? TimeUp;

    float fill;

    /// <summary>How full the ring is, from 0 to 1.</summary>
    public float fillAmount => fill;

    protected override void Awake() => selfImage ??= GetComponent<Image>();

    /// <summary>Runs the ring from the share of <paramref name="totalTime"/> already gone.</summary>
    public void StartTimer(float timeLeft, float totalTime)
    {
        SetFill(totalTime > 0 ? (totalTime - timeLeft) / totalTime : 1);
        timeDuration = totalTime;
        stateTime = totalTime - timeLeft;
        isRunning = true;
    }

    /// <summary>Stops and empties the ring.</summary>
    public void EndTimer()
    {
        isRunning = false;
        SetFill(0);
    }

    public void PauseTimer() => isRunning = false;

    public void ResumeTimer() => isRunning = true;

    public float GetTimeElapsed() => stateTime;

    public float GetTimeLeft() => timeDuration - stateTime;

    protected override void Update()
    {
        if (!isRunning)
            return;
        float dt = Time.deltaTime;
        SetFill(timeDuration > 0 ? fill + dt / timeDuration : 1);
        stateTime += dt;
        if (fill >= 1)
        {
            isRunning = false;
            SetFill(0);
            TimeUp?.Invoke();
        }
    }

    void SetFill(float value)
    {
        fill = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
        if (selfImage != null)
            selfImage.fillAmount = fill;
    }
}
