/*
 * Exercises sound effects against a silent backend that records what it is asked to play. Every
 * test gets a fresh host with one loaded scene, and the constructor replaces the manager's clip
 * loader with one that logs each requested path, so a test can compare what was loaded with what
 * was played. The last two tests reach playback through hooks on animator states instead of
 * calling the manager directly.
 */
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Core.Ui.Animations;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Motion;

namespace Ludo.Client.Tests.Core;

public sealed class AudioManagerTests : IDisposable
{
    readonly TempFolder dir = new();
    readonly HeadlessHost host = new();
    readonly SilentAudioBackend speaker = new();
    readonly List<string> loads = [];
    readonly AudioManager audio;

    public AudioManagerTests()
    {
        // Preferences live in a temporary folder, so the sound setting starts unset; the null row
        // of the sound theory depends on that.
        AppPlayerPrefs.Configure(dir.Path);
        host.Engine.Services.Register<IAudioBackend>(speaker);
        host.Register("S", () => new SceneObject("root"));
        host.LoadScene("S");
        audio = AudioManager.Instance!;
        // A path ending in "missing" yields null; any other yields a short clip named after its
        // path, which is why assertions expect names such as "Sound/click".
        audio.loadClip = path =>
        {
            loads.Add(path);
            return path.EndsWith("missing", StringComparison.Ordinal) ? null : AudioClip.FromPcm(path, new short[4410], 44100);
        };
    }

    public void Dispose()
    {
        host.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void The_manager_plays_through_one_source_on_a_child_object()
    {
        Assert.NotNull(audio.audioSource);
        Assert.Same(audio.gameObject, audio.audioSource!.gameObject.parent);
    }

    [Fact]
    public void An_effect_played_twice_is_loaded_once_from_the_sound_folder_and_plays_overlapping()
    {
        audio.PlayEffect("click", 1);
        audio.PlayEffect("click", 1);

        // One load for two plays shows the clip is cached, and two unstopped entries show that the
        // second play did not cut off the first.
        Assert.Equal(["Sound/click"], loads);
        Assert.Equal(2, speaker.Played.Count);
        Assert.All(speaker.Played, p => Assert.Equal("Sound/click", p.Clip));
        Assert.All(speaker.Played, p => Assert.False(p.Stopped));
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_not_looked_up_again()
    {
        audio.PlayEffect("missing", 1);
        audio.PlayEffect("missing", 1);
        Assert.Null(audio.GetAudioClip("missing"));

        // The failed lookup is remembered as a key with a null value, under the bare name without
        // the folder, so three requests cause one load.
        Assert.Equal(["Sound/missing"], loads);
        Assert.Empty(speaker.Played);
        Assert.True(audio.clips.ContainsKey("missing"));
    }

    [Fact]
    public void The_last_calls_volume_applies_to_the_source()
    {
        audio.PlayEffect("coin_added", 1);
        audio.PlayEffect("matching_loop", 0.1f);

        // The source keeps only the latest volume, 0.1, while each recorded play keeps the volume
        // it started with.
        Assert.Equal(0.1f, audio.audioSource!.volume, 5);
        Assert.Equal([1f, 0.1f], speaker.Played.Select(p => p.Volume));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_sound_setting_pauses_or_resumes_all_audio(bool? soundOn, bool paused)
    {
        // Starting from the opposite state means the assertions pass only if the setting is really
        // applied. With null nothing is stored, and the default leaves audio running.
        Audio.Paused = !paused;
        if (soundOn is bool on)
            AppPlayerPrefs.SetBool(Prefs.Sound, on);

        AudioManager.ApplySoundSetting();

        Assert.Equal(paused, Audio.Paused);
        Assert.Equal(paused, speaker.Paused);
    }

    [Fact]
    public void The_reveal_hook_plays_card_found_0_83_seconds_after_its_state_is_entered()
    {
        var card = new SceneObject("card").With<Animator>();
        SceneObject.Spawn(card);
        var animator = card.GetComponent<Animator>()!;
        new revealSound().AttachTo(animator.AddState("reveal", 1));

        animator.Play("reveal");
        // 0.8 seconds stops just short of the 0.83 second delay; the further 0.1 reaches 0.9 and
        // passes it.
        host.RunFor(0.8f);
        Assert.Empty(speaker.Played);
        host.RunFor(0.1f);

        Assert.Equal(["Sound/card_found"], speaker.PlayedNames);
    }

    [Fact]
    public void The_appear_hook_plays_the_containers_own_source_and_ignores_a_scene_without_one()
    {
        var card = SceneObject.Spawn(new SceneObject("card").With<Animator>());
        var animator = card.GetComponent<Animator>()!;
        new PlaySoundAppear().AttachTo(animator.AddState("appear", 1));

        animator.Play("appear");
        Assert.Empty(speaker.Played);

        var container = SceneObject.Spawn(new SceneObject("container").With<AudioSource>(s => s.clip = AudioClip.FromPcm("pop", new short[4410], 44100)));
        // Entering the state again makes the hook look for the container anew. The name "pop" has
        // no folder prefix because the clip comes from the container's source, not from the
        // manager's loader.
        animator.Play("appear");

        Assert.Equal(["pop"], speaker.PlayedNames);
        Assert.NotNull(container);
    }
}
