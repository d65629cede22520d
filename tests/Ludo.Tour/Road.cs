using System.Collections;
using Ludo.Platform;
using Ludo.Platform.Motion;

namespace Ludo.Tour;

/// <summary>
/// One stop of a road: its name, its picture, the steps that lead to it from the stop before, and
/// the steps that leave it after its picture (closing what it opened), when it has any.
/// </summary>
public sealed record Stop(string Name, Func<IEnumerator> Steps, Func<IEnumerator>? Leave = null)
{
    public string Picture => Name + ".png";
}

/// <summary>
/// A road of the tour: what the game needs before it starts (<see cref="Prepare"/>), then its stops
/// in order. The driver runs each stop's steps, then writes its picture; a stop is one line in
/// <see cref="Stops"/> and the method with its steps. A failed wait or tap ends the tour.
/// </summary>
public abstract class Road : IDisposable
{
    TourDriver? _tour;

    public abstract string Name { get; }

    public abstract IReadOnlyList<Stop> Stops { get; }

    /// <summary>The driver walking this road, set when the tour starts.</summary>
    protected TourDriver Tour => _tour ?? throw new InvalidOperationException("the road is not on a tour");

    internal void Attach(TourDriver tour) => _tour = tour;

    /// <summary>Registers what the road needs on the game's engine before the game's own services start (a probe, a router).</summary>
    public virtual void Prepare(ServiceMap services) { }

    /// <summary>
    /// The main elements of a stop's picture by name and object path: the tour writes where the live
    /// layout puts them beside the picture, and the screen checker looks there.
    /// </summary>
    public virtual IEnumerable<(string Name, string Path)> Elements(string stop) => [];

    public virtual void Dispose() => GC.SuppressFinalize(this);

    protected static string ActiveScene => SceneManager.GetActiveScene().name;

    protected static bool Shown(string path) => SceneObject.Find(path) is { activeInHierarchy: true };

    protected IEnumerator Wait(Func<bool> condition, float timeout, string what)
    {
        var end = Tour.Time + timeout;
        while (!condition())
        {
            if (Tour.Time > end)
            {
                Tour.Fail(FormattableString.Invariant($"no {what} after {timeout:0} s; the screen shows: {Tour.ShownTexts()}"));
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Waits for the condition at most <paramref name="timeout"/> seconds; the caller looks again to learn whether it came.</summary>
    protected IEnumerator WaitAtMost(Func<bool> condition, float timeout)
    {
        var end = Tour.Time + timeout;
        while (!condition() && Tour.Time <= end)
            yield return null;
    }

    /// <summary>How much faster than a person's the game's clock runs in a <see cref="Hurried"/> wait.</summary>
    public const float HurrySpeed = 8;

    /// <summary>
    /// <see cref="Wait"/> with the game's clock sped up: what the game plays out on its own before the
    /// condition (a spin, a video, a flight, a queue of a watched game's moves) still plays, only faster.
    /// The clock is back at a person's pace afterwards, for the picture.
    /// </summary>
    protected IEnumerator Hurried(Func<bool> condition, float timeout, string what)
    {
        Tour.SetSpeed(HurrySpeed);
        yield return Wait(condition, timeout, what);
        Tour.SetSpeed(1);
    }

    /// <summary><see cref="WaitAtMost"/> with the game's clock sped up, as <see cref="Hurried"/>.</summary>
    protected IEnumerator HurriedAtMost(Func<bool> condition, float timeout)
    {
        Tour.SetSpeed(HurrySpeed);
        yield return WaitAtMost(condition, timeout);
        Tour.SetSpeed(1);
    }

    protected IEnumerator Tap(string path, string what)
    {
        // Finding the object and pressing it is the driver's work, kept out of the frame figures.
        var looked = TourDriver.Mark();
        var pressed = Tour.Press(path);
        Tour.Driver(looked);
        if (!pressed)
        {
            Tour.Fail($"nothing to tap for {what} at \"{path}\"");
            yield break;
        }
        yield return null;
        Tour.Release();
        yield return null;
    }

    /// <summary>How long nothing may move before the screen counts as settled.</summary>
    public const float CalmTime = 0.1f;

    /// <summary>
    /// Waits for the screen to settle before a picture or a tap: slides, fades and flights finish, and
    /// nothing new starts for <see cref="CalmTime"/>; at most <paramref name="seconds"/>, as a screen whose
    /// motion goes on (a toast on its way out, a long count) is taken as it stands then.
    /// </summary>
    protected IEnumerator Settle(float seconds)
    {
        var end = Tour.Time + seconds;
        var calmSince = float.NaN;
        for (var frames = 0; Tour.Time < end; frames++)
        {
            if (!Calm()) calmSince = float.NaN;
            else if (float.IsNaN(calmSince)) calmSince = Tour.Time;
            else if (frames >= 3 && Tour.Time - calmSince >= CalmTime) yield break;
            yield return null;
        }
    }

    /// <summary>Seconds of delay left under which a tween counts as moving already: the next part of a motion under way.</summary>
    const float SoonDelay = 0.5f;

    /// <summary>
    /// Whether nothing on the screen moves on its own now: no tween of a shown object playing (those that
    /// loop for ever, a pulse or a shine, left aside), no flight, burst or scrolling list under way.
    /// </summary>
    static bool Calm()
    {
        foreach (var t in Tweens.Playing)
        {
            // A paused one counts: its motion is still to come.
            if (!t.IsActive || t.IsComplete || t.Loops < 0) continue;
            if (t.Target is SceneObject { activeInHierarchy: false } or Component { gameObject.activeInHierarchy: false }) continue;
            if (!t.HasStarted && t.Delay - t.Elapsed > SoonDelay) continue;
            return false;
        }
        foreach (var flight in SceneObject.FindObjectsOfType<Ludo.Client.Core.Ui.Animations.BezierAnimation>())
            if (flight.gameObject.activeInHierarchy) return false;
        foreach (var burst in SceneObject.FindObjectsOfType<ParticleBurst>())
            if (burst.gameObject.activeInHierarchy && burst.HasLiveParticles) return false;
        foreach (var list in SceneObject.FindObjectsOfType<Ludo.Platform.Ui.ScrollRect>())
            if (list.gameObject.activeInHierarchy && list.velocity.LengthSquared() > 1) return false;
        return true;
    }

    /// <summary>A fixed time for what may come without a sign to wait for (what the lobby holds back, a reply that may not come).</summary>
    protected static IEnumerator Pause(float seconds) { yield return new WaitForSecondsRealtime(seconds); }
}
