/*
 * Runs one clip at a time from a table of named clips, with a queue of names to follow. Play and
 * PlayQueued lead to Begin, which resets the clock, makes the timeline and raises ClipStarted;
 * Update then calls Advance each frame to fire due events, end the clip and begin the next queued
 * one. Handlers and event methods can call back into Play or Stop, so Advance checks _current
 * again after each such call.
 */
namespace Ludo.Platform.Motion;

/// <summary>
/// Plays named clips one at a time, like a legacy animation component: <see cref="Play"/> starts a clip
/// at once, <see cref="PlayQueued"/> plays one after the current clip (and any queued before it). A clip
/// is an <see cref="AnimatorState"/>: a length, events that call methods of the object's components, and
/// a timeline of tweens.
/// </summary>
public class ClipPlayer : Component
{
    readonly Dictionary<string, AnimatorState> _clips = new(StringComparer.Ordinal);
    readonly Queue<string> _queue = new();
    AnimatorState? _current;
    Tween? _timeline;
    float _time;
    int _nextEvent;

    public event Action<string>? ClipStarted;
    public event Action<string>? ClipEnded;

    public string? CurrentClip => _current?.Name;
    public bool isPlaying => _current != null;
    public IReadOnlyCollection<string> Queued => _queue;

    public AnimatorState AddClip(string name, float length, Func<ClipPlayer, Tween?>? timeline = null)
    {
        var clip = new AnimatorState(name, length);
        // The wrapper drops the Animator argument and hands over this player, which is why Begin
        // can pass null.
        if (timeline != null) clip.Timeline = _ => timeline(this);
        _clips[name] = clip;
        return clip;
    }

    public bool IsPlaying(string clip) => _current?.Name == clip;

    public bool Play(string clip)
    {
        if (!_clips.TryGetValue(clip, out var c))
        {
            Debug.LogWarning($"\"{name}\" has no clip \"{clip}\".");
            return false;
        }
        // Reached only for a known clip, so a wrong name leaves the current clip and the queue as
        // they were. An interrupted clip raises no ClipEnded.
        _queue.Clear();
        Begin(c);
        return true;
    }

    /// <summary>Plays the clip after the current one (at once when nothing plays).</summary>
    public bool PlayQueued(string clip)
    {
        if (!_clips.ContainsKey(clip))
        {
            Debug.LogWarning($"\"{name}\" has no clip \"{clip}\".");
            return false;
        }
        if (_current == null) return Play(clip);
        _queue.Enqueue(clip);
        return true;
    }

    public void Stop()
    {
        _queue.Clear();
        _timeline?.Kill();
        _timeline = null;
        _current = null;
    }

    void Begin(AnimatorState clip)
    {
        _timeline?.Kill();
        _timeline = null;
        _current = clip;
        _time = 0;
        _nextEvent = 0;
        if (clip.Timeline != null && Owner is { isInScene: true })
        {
            try
            {
                _timeline = clip.Timeline(null!);
                if (_timeline != null && _timeline.Target == null) _timeline.SetTarget(gameObject);
            }
            catch (Exception e) { Report(e); }
        }
        try { ClipStarted?.Invoke(clip.Name); }
        catch (Exception e) { Report(e); }
        // Fires events at time 0 now rather than a frame later; a clip of zero length also ends
        // here, before Begin returns.
        Advance(0);
    }

    protected override void Update() => Advance(Time.deltaTime);

    protected override void OnDestroy() => _timeline?.Kill();

    void Advance(float dt)
    {
        var clip = _current;
        if (clip == null) return;
        _time += Math.Max(0, dt);
        while (_nextEvent < clip.Events.Count && clip.Events[_nextEvent].Time <= _time + 1e-6f)
        {
            // The index moves on before the call, so a method that re-enters Advance doesn't fire
            // this event again.
            var ev = clip.Events[_nextEvent++];
            Invoke(ev.Name);
            if (_current != clip) return;
        }
        if (_time + 1e-6f < clip.Length) return;
        // Cleared before ClipEnded so a handler sees nothing playing and may start a clip, in
        // which case the queue is left alone below. The timeline is let go, not killed, so the
        // next Begin doesn't cut it short.
        _current = null;
        _timeline = null;
        try { ClipEnded?.Invoke(clip.Name); }
        catch (Exception e) { Report(e); }
        if (_current == null && _queue.Count > 0 && _clips.TryGetValue(_queue.Dequeue(), out var next)) Begin(next);
    }

    void Invoke(string eventName)
    {
        if (Owner == null) return;
        // Loops over a copy because a called method may add or remove components; one destroyed
        // meanwhile is skipped.
        foreach (var c in Owner.components.ToArray())
        {
            if (c.IsDestroyed) continue;
            var m = ComponentMethods.ClipEventMethod(ComponentMethods.TypeOf(c), eventName);
            if (m == null) continue;
            try { m.Invoke(c, null); }
            catch (Exception e) { Report(e is System.Reflection.TargetInvocationException { InnerException: { } i } ? i : e); }
        }
    }

    static void Report(Exception e)
    {
        if (Engine.Current is { } engine) engine.Report(e); else Debug.LogException(e);
    }
}
