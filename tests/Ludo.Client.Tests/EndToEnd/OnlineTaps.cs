using Ludo.Client.Match;
using Ludo.Client.Tests.Support;
using Ludo.Client.Wire.Match;
using Ludo.Platform;
using Ludo.Platform.Input;
using Ludo.Platform.Ui;
using Ludo.Tour;

namespace Ludo.Client.Tests.EndToEnd;

/// <summary>The local seat's part of an online match, played with taps on the dice, tokens and bubble numbers.</summary>
static class OnlineTaps
{
    const int MaxTaps = 2000, MaxMissed = 200;

    static GameManager Manager => GameManager.Instance!;

    /// <summary>
    /// Taps whatever the game offers until <paramref name="done"/> holds (or the match is over); the
    /// taps made. Between taps the game runs frames of <paramref name="step"/> clock seconds.
    /// </summary>
    public static int Until(ClientRoad road, Random pick, Func<bool>? done = null, float step = 0.02f)
    {
        done ??= () => false;
        bool Finished() => done() || Manager.GetGameState() == GameState.Over;
        int taps = 0, missed = 0;
        while (!Finished())
        {
            Assert.True(taps < MaxTaps, $"no end after {MaxTaps} taps");
            var next = OfflineMoves.Next(pick);
            if (next.kind == OfflineMoves.Kind.None)
            {
                Assert.True(road.host.PumpUntil(() => Finished() || OfflineMoves.Next(new Random(0)).kind != OfflineMoves.Kind.None, 30, step),
                    "nothing to tap: " + road.Screen());
                continue;
            }
            // Something may come over the board between the look and the tap (the notice of a broken
            // link): the game is looked at again, up to a bound.
            if (!road.host.Tap(next.path!))
            {
                var top = UiSystem.For(road.host.Engine).events.ObjectAt(road.host.ScreenPointOf(next.path!))?.GetPath();
                Assert.True(++missed < MaxMissed, $"the tap on \"{next.path}\" was caught by \"{top}\" {missed} times");
                road.host.Step(step);
                continue;
            }
            taps++;
        }
        return taps;
    }
}
