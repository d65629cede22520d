using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Look;

/// <summary>
/// A clock glyph and the time left to a deadline ("2 h 05 m"), counted from <see cref="AppTime.Clock"/>;
/// at the deadline it shows nothing more and raises <see cref="onEnd"/> once. Children: "icon", "time".
/// </summary>
public sealed class CountdownLabel : Component
{
    public Text? time;
    public DateTimeOffset? end;

    /// <summary>How many units are written (days, hours, minutes, seconds), and in short form ("h") or long ("Hr").</summary>
    public int units = 2;
    public bool shortForm = true;
    public UiEvent onEnd { get; } = new();

    int shownSeconds = int.MinValue;
    bool ended;

    public static SceneObject Build(string name, Place place, int size = Templates.ModalLook.SmallSize, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var timeObj = LookStyle.Value("time", Place.Fill(left: size * 1.5f), size, alignment: alignment);
        var parts = new CountdownLabel { time = timeObj.GetComponent<Text>() };
        return new SceneObject(name, place)
        {
            new SceneObject("icon", Place.Left(size * 1.2f, size * 1.2f)) { LookStyle.Art("glyph_clock", Ludo.Platform.Media.Palette.Gold) },
            timeObj,
            parts,
        };
    }

    /// <summary>Counts down to <paramref name="deadline"/>.</summary>
    public void SetEnd(DateTimeOffset deadline)
    {
        end = deadline;
        ended = false;
        shownSeconds = int.MinValue;
        Refresh();
    }

    /// <summary>Counts down <paramref name="seconds"/> from now.</summary>
    public void SetSecondsLeft(double seconds) =>
        SetEnd(AppTime.Clock.GetUtcNow().AddSeconds(double.IsFinite(seconds) ? Math.Clamp(seconds, 0, 3.0e8) : 0));

    public void Stop() => end = null;

    /// <summary>Whole seconds left (0 once the deadline has passed; 0 when stopped).</summary>
    public int SecondsLeft => end is { } e ? (int)Math.Max(0, Math.Ceiling((e - AppTime.Clock.GetUtcNow()).TotalSeconds)) : 0;

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (end == null) return;
        var left = SecondsLeft;
        if (left != shownSeconds)
        {
            shownSeconds = left;
            if (time != null) time.text = AppTime.FormatTime(left, units, shortForm).TrimEnd();
        }
        if (left > 0 || ended) return;
        ended = true;
        onEnd.Invoke();
    }
}
