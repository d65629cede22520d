using Ludo.Client.Wire.Match;

namespace Ludo.Client.InMatch;

public enum SpectatorAnimationType
{
    AddSpectator = 0,
    RemoveSpectator = 1,
    ShowEmoji = 2,
}

/// <summary>One queued change of the row: an arrival or a leaving names a watcher, an emoji the emoji.</summary>
public sealed class SpectatorAnimationData
{
    public Emoji? emoji;
    public Spectator? spectator;
}

/// <summary>
/// The lists behind the watchers' row: who watches, who is shown on the row's places in place order,
/// and who does not fit, in arrival order; and the queue of changes waiting to be animated. The row
/// view animates each change and then applies it here.
/// </summary>
public sealed class WatcherRow
{
    public WatcherRow(int limit) => SPECTATOR_SHOW_LIMIT = Math.Max(1, limit);

    public int SPECTATOR_SHOW_LIMIT { get; }

    public List<string> shownSpectators { get; } = [];
    public List<string> unshownSpectators { get; } = [];
    public Dictionary<string, Spectator> watcherData { get; } = new(StringComparer.Ordinal);
    public Queue<(SpectatorAnimationType Type, SpectatorAnimationData Data)> animationQueue { get; } = new();

    /// <summary>The most watchers listed; later arrivals are not listed until some leave.</summary>
    public const int MaxListed = 500;

    /// <summary>The most changes waiting to be animated; past it further ones are dropped.</summary>
    public const int MaxQueued = 64;

    public int GetSpectatorCount() => watcherData.Count;

    int Last => SPECTATOR_SHOW_LIMIT - 1;

    /// <summary>Fills the lists at once; the first ones take the places.</summary>
    public void Init(IEnumerable<Spectator?>? viewers)
    {
        shownSpectators.Clear();
        unshownSpectators.Clear();
        watcherData.Clear();
        foreach (var viewer in viewers ?? [])
        {
            if (watcherData.Count >= MaxListed)
                break;
            if (viewer?.userId is not { Length: > 0 } id || watcherData.ContainsKey(id))
                continue;
            watcherData[id] = viewer;
            if (shownSpectators.Count < SPECTATOR_SHOW_LIMIT)
                shownSpectators.Add(id);
            else
                unshownSpectators.Add(id);
        }
    }

    /// <summary>Queues an arrival; false for no viewer or one already listed.</summary>
    public bool AddSpectator(Spectator? viewer)
    {
        if (viewer?.userId is not { Length: > 0 } id || watcherData.ContainsKey(id) || animationQueue.Count >= MaxQueued
            || watcherData.Count + animationQueue.Count >= MaxListed || Queued(SpectatorAnimationType.AddSpectator, id))
            return false;
        animationQueue.Enqueue((SpectatorAnimationType.AddSpectator, new SpectatorAnimationData { spectator = viewer }));
        return true;
    }

    /// <summary>Queues a leaving; false for an empty id or one not listed.</summary>
    public bool RemoveSpectator(string? userId)
    {
        if (string.IsNullOrEmpty(userId) || !watcherData.ContainsKey(userId) || animationQueue.Count >= MaxQueued)
            return false;
        animationQueue.Enqueue((SpectatorAnimationType.RemoveSpectator, new SpectatorAnimationData { spectator = new Spectator { userId = userId } }));
        return true;
    }

    /// <summary>Queues an emoji of a listed watcher; others are ignored.</summary>
    public bool ShowEmoji(Emoji? emoji)
    {
        if (emoji?.spectatorId is not { Length: > 0 } id || !watcherData.ContainsKey(id) || animationQueue.Count >= MaxQueued)
            return false;
        animationQueue.Enqueue((SpectatorAnimationType.ShowEmoji, new SpectatorAnimationData { emoji = emoji }));
        return true;
    }

    bool Queued(SpectatorAnimationType type, string id) =>
        animationQueue.Any(e => e.Type == type && e.Data.spectator?.userId == id);

    /// <summary>An arrival: its place index when it takes one, -1 when it does not fit.</summary>
    public int Arrive(Spectator viewer)
    {
        var id = viewer.userId!;
        watcherData[id] = viewer;
        if (shownSpectators.Contains(id) || unshownSpectators.Contains(id))
            return -1;
        if (shownSpectators.Count < SPECTATOR_SHOW_LIMIT)
        {
            shownSpectators.Add(id);
            return shownSpectators.Count - 1;
        }
        unshownSpectators.Add(id);
        return -1;
    }

    /// <summary>
    /// The list side of a leaving: the place of a shown id (the view swaps it out, then calls
    /// <see cref="Swap"/> and <see cref="Forget"/>); an unshown id leaves at once and gives -1, as
    /// does an id in neither list.
    /// </summary>
    public int Leave(string userId)
    {
        int at = shownSpectators.IndexOf(userId);
        if (at >= 0)
            return at;
        if (unshownSpectators.Remove(userId))
            watcherData.Remove(userId);
        return -1;
    }

    public void Forget(string userId) => watcherData.Remove(userId);

    /// <summary>Where an emoji's sender is: its place, or -1 with <paramref name="unshown"/> when it must be swapped in.</summary>
    public int EmojiPlace(string? sender, out bool unshown)
    {
        unshown = sender != null && unshownSpectators.Contains(sender);
        return sender == null ? -1 : shownSpectators.IndexOf(sender);
    }

    /// <summary>
    /// The lists of a swap: the id at <paramref name="index"/> leaves its place, those after it move
    /// up one, and the last place takes <paramref name="newWatcher"/> when it waits unshown (the one
    /// who left then waits at the end), else the first waiting watcher, else stays empty. Returns
    /// the watcher now on the last place, or null when it is empty.
    /// </summary>
    public Spectator? Swap(int index, string? newWatcher)
    {
        if (index < 0 || index >= shownSpectators.Count)
            return null;
        var remembered = shownSpectators[index];
        shownSpectators.RemoveAt(index);
        shownSpectators.Add(remembered);
        int last = shownSpectators.Count - 1;
        if (!string.IsNullOrEmpty(newWatcher) && unshownSpectators.Contains(newWatcher))
        {
            shownSpectators[last] = newWatcher;
            unshownSpectators.Remove(newWatcher);
            unshownSpectators.Add(remembered);
            return watcherData.GetValueOrDefault(newWatcher);
        }
        if (unshownSpectators.Count == 0)
        {
            shownSpectators.RemoveAt(last);
            return null;
        }
        var next = unshownSpectators[0];
        unshownSpectators.RemoveAt(0);
        shownSpectators[last] = next;
        return watcherData.GetValueOrDefault(next);
    }

    /// <summary>The label of the watchers who do not fit: "+" and their number; empty when all fit.</summary>
    public string MoreText => unshownSpectators.Count >= 1 ? "+" + unshownSpectators.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    /// <summary>The number of watchers; empty when there are none.</summary>
    public string CountText => watcherData.Count > 0 ? watcherData.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    /// <summary>The place of the last position.</summary>
    public int LastPlace => Last;
}
