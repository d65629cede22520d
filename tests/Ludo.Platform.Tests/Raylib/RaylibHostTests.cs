using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;

namespace Ludo.Platform.Tests.Raylib;

public class RaylibHostTests
{
    [WindowFact]
    public void A_window_runs_the_scene_for_the_frames_asked_and_writes_the_last_one()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ludo-window-{Guid.NewGuid():N}.png");
        var log = new List<string>();
        var rec = new Recorder { Log = log, Tag = "s", RecordUpdates = false };
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 4, ScreenshotPath = shot, Title = "Ludo test" });
        host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash") { rec });
        try
        {
            var exit = host.Run("SplashScene");

            Assert.Equal(HostExit.Finished, exit);
            Assert.Equal(4, host.FramesRun);
            Assert.Equal(4, rec.Updates);
            Assert.Single(log, "s:Start");
            Assert.Equal("s:OnDestroy", log[^1]);
            var bytes = File.ReadAllBytes(shot);
            Assert.True(bytes.Length > 100);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.Null(Engine.Current);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void Without_a_display_the_host_refuses_before_touching_the_window()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 1 });
            host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash"));
            Assert.Equal(HostExit.NoDisplay, host.Run("SplashScene"));
            Assert.Contains("display", host.Failure, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void An_unreachable_display_is_reported_without_opening_a_window()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":97");
        try
        {
            var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 1 });
            host.Engine.Scenes.Register("SplashScene", () => new SceneObject("splash"));
            Assert.Equal(HostExit.NoDisplay, host.Run("SplashScene"));
            Assert.NotNull(host.Failure);
            Assert.Null(Engine.Current);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [Fact]
    public void An_unknown_first_scene_is_reported_before_any_window()
    {
        var host = new RaylibHost();
        Assert.Equal(HostExit.NoSuchScene, host.Run("Nowhere"));
        Assert.Contains("Nowhere", host.Failure);
    }
}
