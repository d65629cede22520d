using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>
/// The queue of deferred pop-ups: each entry runs once, when its scene is active, its wait is over
/// and (if it asks) no modal window is open. The entries are examined every 0.5 s of game time
/// while any wait. Main thread only.
/// </summary>
public class WaitlistManager : Singleton<WaitlistManager>
{
    const float CheckInterval = 0.5f;

    readonly List<Waitlist> waitingList = new();
    bool isInvoked;

    /// <summary>
    /// Answers whether a modal window is open. The modal manager installs its own answer when it
    /// starts; until then no modal is ever open.
    /// </summary>
    public Func<bool> IsModalOpen { get; set; } = () => false;

    /// <summary>The entries waiting, in order.</summary>
    public IReadOnlyList<Waitlist> WaitingList => waitingList;

    /// <summary>
    /// Queues <paramref name="action"/>. With an <paramref name="owner"/>, the entry belongs to it: once the
    /// owner is destroyed (its page or scene gone) the entry is dropped unrun, so it no longer keeps the owner.
    /// </summary>
    public void AddNewWaitlist(Action action, WaitlistType type, string sceneName, long startTime, long wait, bool checkNoModal, EngineObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        var entry = new Waitlist(action, type) { owner = owner };
        entry.SetRequirment(sceneName, startTime, wait, checkNoModal);
        DropOrphans();
        waitingList.Add(entry);
        if (!isInvoked)
        {
            isInvoked = true;
            InvokeRepeating(TryApplying, 0f, CheckInterval);
        }
    }

    public int GetCountByType(WaitlistType type)
    {
        int count = 0;
        foreach (var entry in waitingList)
            if (!entry.isDirty() && entry.IsType(type))
                count++;
        return count;
    }

    /// <summary>Drops every waiting entry; the periodic check stops itself at its next run.</summary>
    public void Reload() => waitingList.Clear();

    /// <summary>
    /// One check: runs every valid entry in order (entries added by an action are examined in the
    /// same pass), then removes those that ran. An entry is marked as run before its action starts,
    /// so an action that throws is reported and not run again; the pass goes on with the next entry.
    /// </summary>
    void TryApplying()
    {
        DropOrphans();
        string activeScene = ActiveSceneName();
        for (int i = 0; i < waitingList.Count; i++)
        {
            var entry = waitingList[i];
            if (entry.isDirty() || entry.IsOrphaned() || !entry.CheckValid(activeScene, Time.timeAsDouble, IsModalOpen()))
                continue;
            entry.SetDirty();
            try
            {
                entry.Apply();
            }
            catch (Exception e)
            {
                if (Engine.Current is { } engine)
                    engine.Report(e);
                else
                    Debug.LogException(e);
            }
            activeScene = ActiveSceneName();
        }
        for (int i = waitingList.Count - 1; i >= 0; i--)
        {
            if (waitingList[i].isDirty())
                waitingList.RemoveAt(i);
        }
        if (waitingList.Count == 0)
        {
            CancelInvoke(TryApplying);
            isInvoked = false;
        }
    }

    /// <summary>Removes the entries whose owner is gone.</summary>
    void DropOrphans() => waitingList.RemoveAll(static entry => !entry.isDirty() && entry.IsOrphaned());

    static string ActiveSceneName() => Engine.Current?.Scenes.ActiveScene?.name ?? "";
}
