namespace Ludo.Platform.Media;

/// <summary>
/// Sound clips by resource name ("Sound/click"): a file under assets/Sound (.wav, .ogg, .mp3) when one
/// exists, otherwise a clip made in code from the name (<see cref="SoundSynth"/>). Cached, misses too.
/// </summary>
public static class Sounds
{
    static readonly Lock Gate = new();
    static readonly Dictionary<string, AudioClip> Cache = new(StringComparer.Ordinal);

    /// <summary>Whether names no file supplies get a made-up sound (otherwise they load as nothing).</summary>
    public static bool Synthesise { get; set; } = true;

    public static AudioClip? Load(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        lock (Gate)
        {
            if (Cache.TryGetValue(name, out var hit)) return hit;
        }
        var clip = FromFile(name);
        if (clip == null && Synthesise && SafePath.IsSafeRelativePath(name)) clip = SoundSynth.Make(name);
        if (clip == null) return null;
        lock (Gate) Cache[name] = clip;
        return clip;
    }

    static AudioClip? FromFile(string name)
    {
        var resource = name.StartsWith("Sound/", StringComparison.Ordinal) || name.StartsWith("Sounds/", StringComparison.Ordinal) ? name : "Sound/" + name;
        var path = Assets.FindFile(resource, ".wav", ".ogg", ".mp3");
        if (path == null) return null;
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            try
            {
                var clip = AudioClip.TryReadWav(name, File.ReadAllBytes(path));
                if (clip != null) return clip;
                Debug.LogWarning($"\"{path}\" is not a PCM WAV file.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"\"{path}\" couldn't be read: {e.Message}");
            }
            return null;
        }
        return AudioClip.FromFile(name, path);
    }

    public static void ClearCache()
    {
        AudioClip[] all;
        lock (Gate)
        {
            all = Cache.Values.ToArray();
            Cache.Clear();
        }
        foreach (var c in all) Audio.Backend.Unload(c);
    }
}

/// <summary>
/// The game's sound output. <see cref="Backend"/> is silent until a host installs a device backend;
/// with no device every call quietly does nothing. <see cref="Paused"/> pauses and resumes all sound.
/// A running engine whose services hold an <see cref="IAudioBackend"/> plays through that one
/// instead (a test's own recorder).
/// </summary>
public static class Audio
{
    static IAudioBackend s_backend = new SilentAudioBackend();
    static bool s_paused;
    static IDisposable? s_system;

    static IAudioBackend Current => Engine.Current?.Services.Get<IAudioBackend>() ?? s_backend;

    /// <summary>The backend sound goes to now: the running engine's, else the one set here.</summary>
    public static IAudioBackend Backend
    {
        get => Current;
        set
        {
            var next = value ?? new SilentAudioBackend();
            if (ReferenceEquals(next, s_backend)) return;
            try { s_backend.Shutdown(); }
            catch (Exception e) { Debug.LogException(e); }
            s_backend = next;
            if (s_paused) next.SetPaused(true);
        }
    }

    /// <summary>Uses <paramref name="backend"/> and updates it once a frame in the engine's late-update phase.</summary>
    public static void Install(Engine engine, IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Backend = backend;
        s_system?.Dispose();
        s_system = engine.AddSystem(FramePhase.LateUpdate, Update, "Audio");
    }

    /// <summary>Back to silence, with a fresh recording backend.</summary>
    public static void Reset()
    {
        s_system?.Dispose();
        s_system = null;
        s_paused = false;
        Backend = new SilentAudioBackend();
    }

    public static void Update()
    {
        try { s_backend.Update(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Multiplies every volume (0..1).</summary>
    public static float MasterVolume { get; set; } = 1f;

    /// <summary>Whether sound is paused: the running engine's own backend's state when it has one, else the process's.</summary>
    public static bool Paused
    {
        get => OwnPause() is { } own ? own.Paused : s_paused;
        set
        {
            var own = OwnPause();
            if ((own?.Paused ?? s_paused) == value) return;
            if (own != null) own.Paused = value;
            else s_paused = value;
            try { Current.SetPaused(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    sealed class EnginePause
    {
        public bool Paused;
    }

    static EnginePause? OwnPause() =>
        Engine.Current is { } engine && engine.Services.Get<IAudioBackend>() != null ? engine.Services.GetOrAdd(static () => new EnginePause()) : null;

    internal static float Scale(float volume) => Math.Clamp(float.IsFinite(volume) ? volume : 1, 0, 1) * Math.Clamp(MasterVolume, 0, 1);

    /// <summary>Plays a clip once; plays overlap. Returns the voice (0: none).</summary>
    public static int PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return 0;
        try { return Current.Play(clip, Scale(volume), false); }
        catch (Exception e)
        {
            Debug.LogWarning($"Sound \"{clip.name}\" couldn't play: {e.Message}");
            return 0;
        }
    }

    /// <summary>Plays the clip of that resource name once.</summary>
    public static int PlayOneShot(string name, float volume = 1f) => PlayOneShot(Sounds.Load(name), volume);

    public static int PlayLoop(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return 0;
        try { return Current.Play(clip, Scale(volume), true); }
        catch (Exception e)
        {
            Debug.LogWarning($"Sound \"{clip.name}\" couldn't play: {e.Message}");
            return 0;
        }
    }

    public static void Stop(int voice)
    {
        if (voice == 0) return;
        try { Current.Stop(voice); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static bool IsPlaying(int voice)
    {
        if (voice == 0) return false;
        try { return Current.IsPlaying(voice); }
        catch (Exception) { return false; }
    }
}

/// <summary>
/// A sound player on an object: <see cref="Play"/> starts <see cref="clip"/> from its start (stopping the
/// previous play), looping when <see cref="loop"/> is set; <see cref="PlayOneShot"/> overlaps.
/// It stops when the object is disabled or destroyed.
/// </summary>
public class AudioSource : Component
{
    int _voice;
    readonly List<int> _shots = [];
    float _volume = 1f;

    public AudioClip? clip { get; set; }

    /// <summary>Sets <see cref="clip"/> by resource name.</summary>
    public string? clipName
    {
        get => clip?.name;
        set => clip = value == null ? null : Sounds.Load(value);
    }

    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 1, 0, 1);
            if (_voice != 0) Audio.Backend.SetVolume(_voice, Audio.Scale(mute ? 0 : _volume));
        }
    }

    public bool isPlaying => Audio.IsPlaying(_voice);

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        Stop();
        if (clip == null || mute) return;
        _voice = loop ? Audio.PlayLoop(clip, _volume) : Audio.PlayOneShot(clip, _volume);
    }

    public void Stop()
    {
        if (_voice != 0) Audio.Stop(_voice);
        _voice = 0;
    }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || mute) return;
        _shots.RemoveAll(v => !Audio.IsPlaying(v));
        var v = Audio.PlayOneShot(oneShot, _volume * volumeScale);
        if (v != 0) _shots.Add(v);
    }

    public void PlayOneShot(string name, float volumeScale = 1f) => PlayOneShot(Sounds.Load(name), volumeScale);

    protected override void OnDisable()
    {
        Stop();
        foreach (var v in _shots) Audio.Stop(v);
        _shots.Clear();
    }
}
