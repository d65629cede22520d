using System.Collections;
using Ludo.Platform;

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

    protected IEnumerator Tap(string path, string what)
    {
        if (!Tour.Press(path))
        {
            Tour.Fail($"nothing to tap for {what} at \"{path}\"");
            yield break;
        }
        yield return null;
        Tour.Release();
        yield return null;
    }

    /// <summary>Frames for the screen to settle before a picture: slides and fades finish.</summary>
    protected static IEnumerator Settle(float seconds) { yield return new WaitForSecondsRealtime(seconds); }
}
