/*
 * Runs the Raylib audio backend with whatever sound device the machine has, so the tests must pass
 * with one and without. The first goes through the static Audio class and a host, the second calls
 * the backend directly; both shut it down in a finally block and check that it is no longer ready.
 */
using Ludo.Platform.Media;
using Ludo.Platform.Raylib;

namespace Ludo.Platform.Tests.Media;

public class RaylibAudioTests
{
    [Fact]
    public void The_device_backend_plays_or_stays_silent_but_never_fails()
    {
        using var host = new HeadlessHost();
        var backend = RaylibAudioBackend.Open();
        try
        {
            Audio.Install(host.Engine, backend);
            var clip = SoundSynth.Make("click");
            var a = Audio.PlayOneShot(clip, 0.5f);
            var b = Audio.PlayOneShot(clip, 0.5f);
            var loop = Audio.PlayLoop(SoundSynth.Make("matching_loop"), 0.1f);
            // With a device each sound gets its own handle, never 0; without one every call
            // returns 0.
            if (backend.IsReady) Assert.True(a != b && a != 0 && loop != 0);
            else Assert.Equal((0, 0, 0), (a, b, loop));
            Audio.Paused = true;
            host.RunFrames(3);
            Audio.Paused = false;
            Audio.Stop(loop);
            host.RunFrames(3);
            Assert.False(Audio.IsPlaying(loop));
            Assert.Empty(host.Errors);
        }
        finally
        {
            // Also shuts down the installed backend, which the check after it relies on.
            Audio.Reset();
        }
        Assert.False(backend.IsReady);
    }

    [Fact]
    public void A_stopped_voice_stays_stopped_when_its_alias_plays_again()
    {
        var backend = RaylibAudioBackend.Open();
        try
        {
            var clip = SoundSynth.Make("click");
            var first = backend.Play(clip, 0.5f, loop: false);
            backend.Stop(first);
            var again = backend.Play(clip, 0.5f, loop: false);
            if (backend.IsReady)
            {
                // A handle names one playing, not the clip: changing or stopping the old one must
                // leave the new one alone.
                Assert.NotEqual(first, again);
                Assert.False(backend.IsPlaying(first));
                Assert.True(backend.IsPlaying(again));
                backend.SetVolume(first, 0f);
                backend.Stop(first);
                Assert.True(backend.IsPlaying(again));
            }
            // More voices than the clip keeps once they end, then the clip unloaded while some still play.
            var voices = Enumerable.Range(0, 20).Select(_ => backend.Play(clip, 0.2f, loop: false)).ToArray();
            // Stops the first twelve of twenty, so up to eight are still playing when the clip is
            // unloaded.
            foreach (var v in voices[..12]) backend.Stop(v);
            backend.Update();
            backend.Unload(clip);
            Assert.All(voices, v => Assert.False(backend.IsPlaying(v)));
            Assert.False(backend.IsPlaying(again));
            // Unloading is not final: the same clip can be played again, and sounds exactly when
            // there is a device.
            var replayed = backend.Play(clip, 0.5f, loop: false);
            Assert.Equal(backend.IsReady, backend.IsPlaying(replayed));
        }
        finally
        {
            backend.Shutdown();
        }
        Assert.False(backend.IsReady);
    }
}
