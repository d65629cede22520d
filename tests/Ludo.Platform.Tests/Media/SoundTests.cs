/*
 * Checks sound loading and playback with no audio device: clips come from Sounds.Load, requests go
 * through the static Audio class, and a SilentAudioBackend records what would have been heard.
 * xUnit builds a new instance for each test case, so each one gets an empty asset folder, a
 * headless engine and an empty record. Audio and Assets are static state shared with other code,
 * which is why the constructor sets them and Dispose puts them back. Time moves only when a test
 * runs frames on the host.
 */
using Ludo.Platform.Media;

namespace Ludo.Platform.Tests.Media;

public class SoundTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly HeadlessHost _host = new();
    readonly SilentAudioBackend _backend = new();

    public SoundTests()
    {
        Assets.Root = _dir.Path;
        Audio.Install(_host.Engine, _backend);
    }

    /// <summary>
    /// Audio is reset while the engine it was installed on still exists, and the folder goes last,
    /// once Assets no longer points at it.
    /// </summary>
    public void Dispose()
    {
        Audio.Reset();
        Assets.SetRoot(null);
        _host.Dispose();
        _dir.Dispose();
    }

    [Theory]
    [InlineData("click")]
    [InlineData("coin_added")]
    [InlineData("firework")]
    [InlineData("card_found")]
    [InlineData("swoosh")]
    [InlineData("new_level")]
    [InlineData("dice_roll")]
    [InlineData("mystery")]
    [InlineData("gem_collect_sound")]
    [InlineData("cheer")]
    [InlineData("checkbox")]
    [InlineData("vault_open")]
    [InlineData("upgrade")]
    [InlineData("undo")]
    [InlineData("open_box")]
    [InlineData("full_length_spin")]
    [InlineData("card_pop")]
    [InlineData("arrange_cards")]
    [InlineData("online")]
    [InlineData("invite_notif")]
    [InlineData("matching_loop")]
    [InlineData("kill")]
    [InlineData("goal")]
    [InlineData("token_step")]
    [InlineData("myTurn")]
    [InlineData("unheard_of")]
    public void Every_effect_name_without_a_file_gets_a_short_audible_sound(string name)
    {
        var clip = Sounds.Load("Sound/" + name)!;
        Assert.True(clip.IsSynthesised);
        Assert.InRange(clip.length, 0.02f, 2f);
        // The cast to int matters: Math.Abs on a short of -32768 throws, while as an int it gives
        // 32768, which the range check below then reports.
        var peak = clip.Samples!.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 3000, short.MaxValue);
        // A second synthesis from the same name must give the same samples, so the sound depends
        // on the name and not on chance.
        Assert.Equal(clip.Samples, SoundSynth.Make("Sound/" + name).Samples);
    }

    [Fact]
    public void Clips_are_cached_and_a_wav_file_is_used_when_present()
    {
        // 2205 samples at 22050 per second last 0.1 s, the length checked below. The sawtooth
        // peaks at 49 * 300 = 14700, which fits a short.
        var tone = AudioClip.FromPcm("tone", Enumerable.Range(0, 2205).Select(i => (short)(i % 50 * 300)).ToArray(), 22050);
        // Written before the first Load, because clips are cached by then and a later file might
        // not be seen.
        _dir.Write("Sound/click.wav", tone.ToWav());
        var click = Sounds.Load("Sound/click")!;
        Assert.False(click.IsSynthesised);
        Assert.Equal(0.1f, click.length, 3);
        Assert.Same(click, Sounds.Load("Sound/click"));
        // A path that climbs out of the folder gives null, unlike an unknown plain name, which
        // gives a synthesised clip.
        Assert.Null(Sounds.Load("../../etc/passwd"));
    }

    [Fact]
    public void One_shots_overlap_with_their_own_volumes_and_pause_holds_everything()
    {
        var a = Audio.PlayOneShot("Sound/dice_roll", 1f);
        var b = Audio.PlayOneShot("Sound/dice_roll", 0.4f);
        Assert.NotEqual(a, b);
        Assert.True(Audio.IsPlaying(a) && Audio.IsPlaying(b));
        Assert.Equal([1f, 0.4f], _backend.Played.Select(p => p.Volume));
        Audio.Paused = true;
        Assert.True(_backend.Paused);
        // These 120 frames would end the sound if it were running, as the same count does after
        // the pause is lifted.
        _host.RunFrames(120);
        Assert.True(Audio.IsPlaying(a), "a paused sound is not over");
        Audio.Paused = false;
        _host.RunFrames(120);
        Assert.False(Audio.IsPlaying(a));
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_stops_with_its_object()
    {
        var obj = SceneObject.Spawn(new SceneObject("bracket"));
        var source = obj.AddComponent<AudioSource>();
        source.clipName = "Sound/matching_loop";
        source.loop = true;
        source.volume = 0.1f;
        source.Play();
        _host.RunFrames(300);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1f, _backend.Played[^1].Volume, 4);
        source.Stop();
        Assert.False(source.isPlaying);
        // Started again so that a voice is running for SetActive to stop; Played[^1] is this
        // second request, not the one ended by Stop.
        source.Play();
        obj.SetActive(false);
        Assert.True(_backend.Played[^1].Stopped);
    }

    [Fact]
    public void Playing_again_restarts_a_source_from_its_start()
    {
        var source = SceneObject.Spawn(new SceneObject("token")).AddComponent<AudioSource>();
        source.clipName = "Sound/token_step";
        source.Play();
        source.Play();
        Assert.Equal(2, _backend.Played.Count);
        Assert.True(_backend.Played[0].Stopped);
        Assert.False(_backend.Played[1].Stopped);
    }

    [Fact]
    public void A_long_run_without_a_device_keeps_only_the_latest_requests()
    {
        var total = SilentAudioBackend.KeptRequests * 3;
        int last = 0;
        for (var i = 0; i < total; i++)
        {
            // Only the last request has volume 0.25, so the check on the newest kept entry can't
            // pass with an older one.
            last = Audio.PlayOneShot("Sound/click", i == total - 1 ? 0.25f : 1f);
            _host.RunFrames(1);
        }
        var played = _backend.Played;
        Assert.Equal(SilentAudioBackend.KeptRequests, played.Count);
        Assert.Equal(last, played[^1].Voice);
        Assert.Equal(0.25f, played[^1].Volume);
        // Voice numbers rise by one per request. If 4 were kept out of 12, the kept voices would
        // be 9 to 12, and 12 - 4 + 1 = 9.
        Assert.Equal(last - SilentAudioBackend.KeptRequests + 1, played[0].Voice);
    }

    [Fact]
    public void Without_any_clip_nothing_plays_and_nothing_fails()
    {
        // The cast picks the clip overload, since a bare null would fit the string one too. Voice
        // 0 means nothing was played, and Stop accepts it.
        Assert.Equal(0, Audio.PlayOneShot((AudioClip?)null));
        Assert.Equal(0, Audio.PlayOneShot(""));
        Audio.Stop(0);
        Assert.Empty(_backend.Played);
        Assert.Empty(_host.Errors);
    }
}
