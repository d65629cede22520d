namespace Ludo.Platform.Media;

/// <summary>Plays sounds on a device. Every call is made on the main thread; without a device each is a silent no-op.</summary>
public interface IAudioBackend
{
    /// <summary>Whether a sound device is open.</summary>
    bool IsReady { get; }

    /// <summary>Starts a voice; returns its id (0: nothing plays). One-shots overlap.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);

    /// <summary>Pauses or resumes every voice.</summary>
    void SetPaused(bool paused);

    /// <summary>Once a frame: restarts loops and forgets finished voices.</summary>
    void Update();

    void Unload(AudioClip clip);
    void Shutdown();
}

/// <summary>One play request a <see cref="SilentAudioBackend"/> saw.</summary>
public sealed record PlayedSound(int Voice, string Clip, float Volume, bool Loop)
{
    public bool Stopped { get; internal set; }
}

/// <summary>
/// No device: nothing is heard, the latest requests are recorded for tests (the last
/// <see cref="KeptRequests"/>, so a long run without a sound device does not grow). A voice "plays" for
/// the clip's length of frames' time (loops until stopped).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many of the latest play requests <see cref="Played"/> holds.</summary>
    public const int KeptRequests = 512;

    readonly Queue<PlayedSound> _played = new();
    readonly Dictionary<int, (PlayedSound Sound, double Until)> _live = [];
    readonly Lock _gate = new();
    int _next;

    public bool IsReady => false;
    public bool Paused { get; private set; }

    /// <summary>The latest requests, oldest first (a snapshot).</summary>
    public IReadOnlyList<PlayedSound> Played
    {
        get { lock (_gate) return _played.ToArray(); }
    }

    public IEnumerable<string> PlayedNames => Played.Select(p => p.Clip);

    public void Clear()
    {
        lock (_gate) _played.Clear();
    }

    static double Now => Engine.Current?.Clock.UnscaledTime ?? 0;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        lock (_gate)
        {
            var sound = new PlayedSound(++_next, clip.name, volume, loop);
            if (_played.Count == KeptRequests) _played.Dequeue();
            _played.Enqueue(sound);
            // Voices that have run out are forgotten, so a long run does not keep every sound it made.
            if (!Paused && _live.Count > 32)
                foreach (var (voice, v) in _live.ToArray())
                    if (Now >= v.Until) _live.Remove(voice);
            _live[sound.Voice] = (sound, loop ? double.PositiveInfinity : Now + Math.Max(clip.length, 0.001f));
            return sound.Voice;
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
            if (_live.Remove(voice, out var v)) v.Sound.Stopped = true;
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate) return _live.TryGetValue(voice, out var v) && (Paused || Now < v.Until);
    }

    public void SetVolume(int voice, float volume) { }

    public void SetPaused(bool paused) => Paused = paused;

    public void Update()
    {
        if (Paused) return;
        lock (_gate)
            foreach (var (id, v) in _live.ToArray())
                if (Now >= v.Until) _live.Remove(id);
    }

    public void Unload(AudioClip clip) { }

    public void Shutdown()
    {
        lock (_gate) _live.Clear();
    }
}
