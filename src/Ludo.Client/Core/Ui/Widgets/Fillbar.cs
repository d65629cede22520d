using System.Globalization;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Widgets;

/// <summary>A progress bar with a counter "have/need" and an optional unit after it.</summary>
public class Fillbar : Component
{
    public Text? counter;
    public Image? fillbarImage;

    /// <summary>Unit shown after the numbers, separated by a space; empty for none.</summary>
    public string curr = "";

    public int count;
    public int maxCap;
    public int finalVal;

    Tween? fillTween;

    /// <summary>
    /// Shows "fillCount/maxCap" and fills the bar to the clamped share; true when the bar is full.
    /// A cap of 0 or below leaves the bar empty and is never full.
    /// </summary>
    public bool UpdateBar(int fillCount, int maxCap)
    {
        // A fall still counting down would write over the new numbers.
        CancelInvoke(nameof(Tick));
        ShowCounter(fillCount, maxCap);
        if (maxCap <= 0)
        {
            SetFill(0);
            return false;
        }
        SetFill((float)Math.Clamp(fillCount, 0, maxCap) / maxCap);
        return fillCount >= maxCap;
    }

    /// <summary>
    /// Animates a fall to <paramref name="finalVal"/>: the bar over 0.7 × <paramref name="time"/>
    /// seconds, and the counter's first number one step at a time over the same span.
    /// </summary>
    public void ChangeFill(int maxCap, float time, int finalVal)
    {
        this.finalVal = finalVal;
        float duration = 0.7f * time;
        fillTween?.Kill();
        fillTween = null;
        float target = maxCap > 0 ? (float)finalVal / maxCap : 0;
        if (fillbarImage is { } image)
            fillTween = Tweens.To(() => image.fillAmount, v => image.fillAmount = v, target, duration).SetTarget(image);

        string shown = counter?.text ?? "";
        int.TryParse(AppHelper.GetUntilOrEmpty(shown, "/"), NumberStyles.Integer, CultureInfo.InvariantCulture, out count);
        this.maxCap = maxCap;

        CancelInvoke(nameof(Tick));
        // With no time to take, the counter ends where the bar does, at the first tick.
        if (!(duration > 0)) count = Math.Min(count, finalVal);
        float interval = count > 0 ? duration / count : 0;
        InvokeRepeating(nameof(Tick), 0, interval);
    }

    void Tick()
    {
        if (finalVal < count)
        {
            ShowCounter(count, maxCap);
            count--;
        }
        else
        {
            ShowCounter(finalVal, maxCap);
            CancelInvoke(nameof(Tick));
        }
    }

    /// <summary>"have/need", and " unit" when a unit is set.</summary>
    public static string CounterText(int have, int need, string? unit)
    {
        string text = have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);
        return string.IsNullOrEmpty(unit) ? text : text + " " + unit;
    }

    void ShowCounter(int have, int need)
    {
        if (counter != null)
            counter.text = CounterText(have, need, curr);
    }

    void SetFill(float value)
    {
        fillTween?.Kill();
        fillTween = null;
        if (fillbarImage != null)
            fillbarImage.fillAmount = value;
    }
}
