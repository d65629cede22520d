using Ludo.Platform.Media;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Raylib;

/// <summary>
/// Sound through Raylib's audio device. Each clip is loaded once; every play gets its own alias of it,
/// so one-shots overlap. An alias whose play ended or was stopped is kept for the clip's next play (a few
/// per clip), so a one-shot costs no new audio buffer. Loops restart when they end. When the device does
/// not open, every call is a silent no-op.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class Voice(Sound sound, bool loop, AudioClip clip)
    {
        public readonly Sound Sound = sound;
        public readonly bool Loop = loop;
        public readonly AudioClip Clip = clip;
    }

    /// <summary>Aliases kept per clip once they end; more than this many are let go.</summary>
    const int SparePerClip = 8;

    readonly Dictionary<int, Voice> _voices = [];
    readonly List<AudioClip> _loaded = [];
    readonly Dictionary<AudioClip, Stack<Sound>> _spare = [];
    readonly List<int> _ended = [];
    int _next;
    bool _paused;
    bool _closed;

    RaylibAudioBackend(bool ready) => IsReady = ready;

    public bool IsReady { get; private set; }

    /// <summary>
    /// Opens the default sound device; without one the backend stays silent and says so in one line
    /// (the sound system's own complaints while it looks for a device are kept off the console).
    /// </summary>
    public static RaylibAudioBackend Open()
    {
        try
        {
            QuietAlsa.Install();
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            try { RL.InitAudioDevice(); }
            finally { RL.SetTraceLogLevel(TraceLogLevel.Warning); }
            var ready = RL.IsAudioDeviceReady();
            if (!ready) Debug.LogWarning("No sound device could be opened; the game runs silent.");
            return new RaylibAudioBackend(ready);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Debug.LogWarning($"The sound library couldn't be loaded ({e.Message}); the game runs silent.");
            return new RaylibAudioBackend(false);
        }
    }

    Sound? Base(AudioClip clip)
    {
        if (clip.BackendData is Sound s) return s;
        Sound sound;
        if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (short* data = samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / clip.channels), // frames: samples per channel
                    SampleRate = (uint)clip.frequency,
                    SampleSize = 16,
                    Channels = (uint)clip.channels,
                    Data = data,
                };
                sound = RL.LoadSoundFromWave(wave);
            }
        }
        else if (clip.FilePath != null) sound = RL.LoadSound(clip.FilePath);
        else return null;
        if (sound.FrameCount == 0)
        {
            Debug.LogWarning($"Sound \"{clip.name}\" couldn't be loaded.");
            return null;
        }
        clip.BackendData = sound;
        _loaded.Add(clip);
        return sound;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!IsReady || _closed) return 0;
        if (Base(clip) is not { } sound) return 0;
        var alias = _spare.TryGetValue(clip, out var kept) && kept.TryPop(out var reused) ? reused : RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, volume);
        RL.PlaySound(alias);
        if (_paused) RL.PauseSound(alias);
        var id = ++_next;
        _voices[id] = new Voice(alias, loop, clip);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        Release(v);
    }

    /// <summary>Keeps an ended voice's alias for the clip's next play, or lets it go.</summary>
    void Release(Voice v)
    {
        if (!_spare.TryGetValue(v.Clip, out var kept)) _spare[v.Clip] = kept = new Stack<Sound>();
        if (kept.Count < SparePerClip) kept.Push(v.Sound);
        else RL.UnloadSoundAlias(v.Sound);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (_paused || v.Loop || RL.IsSoundPlaying(v.Sound));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, volume);
    }

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!IsReady) return;
        foreach (var v in _voices.Values)
        {
            if (paused) RL.PauseSound(v.Sound);
            else RL.ResumeSound(v.Sound);
        }
    }

    public void Update()
    {
        if (!IsReady || _paused || _voices.Count == 0) return;
        foreach (var (id, v) in _voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else _ended.Add(id);
        }
        foreach (var id in _ended)
        {
            if (_voices.Remove(id, out var v)) Release(v);
        }
        _ended.Clear();
    }

    public void Unload(AudioClip clip)
    {
        if (clip.BackendData is not Sound sound) return;
        foreach (var (id, v) in _voices.ToArray())
        {
            // Aliases share the base sound's samples: they go first.
            if (v.Clip == clip) Stop(id);
        }
        if (_spare.Remove(clip, out var kept))
        {
            foreach (var alias in kept) RL.UnloadSoundAlias(alias);
        }
        clip.BackendData = null;
        _loaded.Remove(clip);
        if (IsReady) RL.UnloadSound(sound);
    }

    public void Shutdown()
    {
        if (_closed) return;
        _closed = true;
        if (!IsReady) return;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var clip in _loaded.ToArray()) Unload(clip);
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
