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
            Audio.Reset();
        }
        Assert.False(backend.IsReady);
    }
}
