using System.Collections;
using Ludo.Client.Core;
using Ludo.Platform;
using L = Ludo.Client.Core.LoadingSceneLayout;

namespace Ludo.App.Tour;

/// <summary>The stops of the tour, in order; a failed wait or tap ends it.</summary>
public sealed class OfflineRoad(Tour tour)
{
    public static readonly string[] Stops = ["splash", "loading", "offline-setup", "board", "result"];

    static string ActiveScene => SceneManager.GetActiveScene().name;

    IEnumerator Wait(Func<bool> condition, float timeout, string what)
    {
        var end = tour.Time + timeout;
        while (!condition())
        {
            if (tour.Time > end)
            {
                tour.Fail(FormattableString.Invariant($"no {what} after {timeout:0} s"));
                yield break;
            }
            yield return null;
        }
    }

    IEnumerator Tap(string path, string what)
    {
        if (!tour.Press(path))
        {
            tour.Fail($"nothing to tap for {what} at \"{path}\"");
            yield break;
        }
        yield return null;
        tour.Release();
        yield return null;
    }

    /// <summary>Frames for the screen to settle before a picture: slides and fades finish.</summary>
    static IEnumerator Settle(float seconds) { yield return new WaitForSecondsRealtime(seconds); }

    public IEnumerator Steps(string? until)
    {
        yield return Wait(() => ActiveScene == SplashScene.SceneName, 5, "splash scene");
        yield return Settle(0.6f);
        tour.Shot("splash");
        yield return null;
        if (until == "splash") yield break;

        yield return Wait(() => ActiveScene == LoadingScene.SceneName && SceneObject.Find(L.OfflineBoldButtonPath) is { activeInHierarchy: true }, 10, "loading screen with the offline button");
        tour.Say(FormattableString.Invariant($"loading screen {Tour.MillisecondsSinceProcessStart():0} ms after process start"));
        yield return Settle(1.0f);
        tour.Shot("loading");
        yield return null;
        if (until == "loading") yield break;

        yield return Tap(L.OfflineBoldButtonPath, "the offline button");
    }
}
