/*
 * Replaces real waiting with a list of actions ordered by due time, then by the order they were
 * requested. RunNext jumps to the earliest action, Advance plays a span of time, and RunUntil
 * repeats RunNext within a budget. Actions run on the caller's stack and may schedule more while
 * they run.
 */
using Ludo.Client.Rules;
using Ludo.Client.Wire.Match;

namespace Ludo.Client.Tests.Rules.Support;

/// <summary>Delayed actions on a clock that only moves when the test moves it.</summary>
public sealed class ManualScheduler : IScheduler
{
    readonly List<(double due, long order, Action action)> pending = new();
    /// <summary>
    /// Breaks ties, so two actions due at the same moment run in the order they were added.
    /// </summary>
    long order;

    public double Now { get; private set; }
    public int Pending => pending.Count;
    public List<float> Requested { get; } = new();

    public void RunAfterTime(float seconds, Action action)
    {
        Requested.Add(seconds);
        pending.Add((Now + seconds, order++, action));
    }

    /// <summary>Runs the earliest pending action; false when none is pending.</summary>
    public bool RunNext()
    {
        if (pending.Count == 0)
            return false;
        int best = 0;
        for (int i = 1; i < pending.Count; i++)
            if (pending[i].due < pending[best].due || (pending[i].due == pending[best].due && pending[i].order < pending[best].order))
                best = i;
        var (due, _, action) = pending[best];
        // Removed before it runs, because the action may add entries or run the scheduler itself,
        // which would make the index stale.
        pending.RemoveAt(best);
        // The clock never steps back for an action that is already overdue.
        if (due > Now)
            Now = due;
        action();
        return true;
    }

    /// <summary>Moves the clock forward, running every action that falls due on the way.</summary>
    public void Advance(double seconds)
    {
        double target = Now + seconds;
        while (true)
        {
            int best = -1;
            // Searched afresh each round, so an action added by another still runs if it falls
            // within the span. The small tolerance absorbs rounding in summed times.
            for (int i = 0; i < pending.Count; i++)
                if (pending[i].due <= target + 1e-9 && (best < 0 || pending[i].due < pending[best].due
                    || (pending[i].due == pending[best].due && pending[i].order < pending[best].order)))
                    best = i;
            if (best < 0)
                break;
            var (due, _, action) = pending[best];
            pending.RemoveAt(best);
            if (due > Now)
                Now = due;
            action();
        }
        Now = target;
    }

    /// <summary>Runs actions until the condition holds or the step budget is spent; true when it holds.</summary>
    public bool RunUntil(Func<bool> condition, int maxSteps)
    {
        // The budget ends a match that keeps scheduling work without ever meeting the condition.
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition())
                return true;
            if (!RunNext())
                return condition();
        }
        // The last permitted step may have met the condition, so it is checked once more.
        return condition();
    }
}

public sealed class FakeSettings : ISettingsFlags
{
    public Dictionary<string, bool> Values { get; } = new();
    public bool GetBool(string key, bool defaultValue) => Values.TryGetValue(key, out bool v) ? v : defaultValue;
}

public sealed class FakeUser : ILocalUser
{
    public string Id { get; set; } = "u-1";
    public string Name { get; set; } = "Ann";
    public string AvatarId { get; set; } = "av-7";
    public long Gold { get; set; } = 1500;
    public long Gems { get; set; } = 40;
}
