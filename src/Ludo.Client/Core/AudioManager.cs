using Ludo.Client.Account;
using Ludo.Platform;
using Ludo.Platform.Media;

namespace Ludo.Client.Core;

/// <summary>
/// Plays short sound effects by name ("click", "coin_added", ...) once each, overlapping, through one
/// shared audio source. Clips are the built-in sounds under "Sound/", loaded on first use and kept;
/// a name with no sound is remembered as such and plays nothing.
/// </summary>
/// <remarks>
/// Muting is not done here: the "sound" setting pauses all audio (<see cref="ApplySoundSetting"/>).
/// Main thread only.
/// </remarks>
public class AudioManager : Singleton<AudioManager>
{
    /// <summary>Folder of the built-in sound resources.</summary>
    public const string SoundFolder = "Sound/";

    public AudioSource? audioSource;

    /// <summary>Clips by name, misses included; never emptied.</summary>
    public readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);

    /// <summary>Loads a built-in sound by resource path; tests count the loads.</summary>
    internal Func<string, AudioClip?> loadClip = Sounds.Load;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance)
            return;
        var holder = new SceneObject("AudioSource");
        gameObject.Add(holder);
        audioSource = holder.AddComponent<AudioSource>();
    }

    /// <summary>Plays the clip once at <paramref name="vol"/> (0 to 1); the last call's volume is the source's.</summary>
    public void PlayEffect(string clipName, float vol)
    {
        var clip = GetAudioClip(clipName);
        if (audioSource == null)
            return;
        audioSource.volume = vol;
        if (clip != null)
            audioSource.PlayOneShot(clip);
    }

    /// <summary>The clip of that name, loaded from "Sound/" + name on first use; null when there is none.</summary>
    public AudioClip? GetAudioClip(string clipName)
    {
        clipName ??= "";
        if (clips.TryGetValue(clipName, out var cached))
            return cached;
        AudioClip? clip = null;
        if (clipName.Length > 0)
        {
            try
            {
                clip = loadClip(SoundFolder + clipName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Debug.Log($"Sound \"{clipName}\" couldn't be loaded: {e.Message}");
            }
        }
        clips[clipName] = clip;
        return clip;
    }

    /// <summary>
    /// Pauses all audio when the "sound" setting (default on) is off, resumes it otherwise. The
    /// loading scene calls it at start, the settings screen after a change.
    /// </summary>
    public static void ApplySoundSetting() =>
        Audio.Paused = !AppPlayerPrefs.GetBool(Prefs.Sound, Prefs.SoundDefault);
}
