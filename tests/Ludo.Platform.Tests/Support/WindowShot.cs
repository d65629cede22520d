using Ludo.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Support;

/// <summary>Runs a scene in a real window for three frames and hands the last one, as written to a PNG, to the checks.</summary>
public static class WindowShot
{
    /// <summary>The pixel of a design point in a 350 × 640 window (half the design size): (175 + x / 2, 320 - y / 2).</summary>
    public static (int x, int y) HalfSizePixel(float x, float y) => ((int)MathF.Round(175 + x / 2), (int)MathF.Round(320 - y / 2));

    public static void Check(int width, int height, Func<SceneObject> scene, Action<Raylib_cs.Image> check) =>
        Check(width, height, scene, check, frames: 3);

    /// <summary>The same after <paramref name="frames"/> frames, with <paramref name="setup"/> run on the host before the window opens.</summary>
    public static void Check(int width, int height, Func<SceneObject> scene, Action<Raylib_cs.Image> check, int frames, Action<RaylibHost>? setup = null)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"ludo-shot-{Guid.NewGuid():N}.png");
        var host = new RaylibHost(new RaylibHostOptions { Width = width, Height = height, Resizable = false, MaxFrames = frames, ScreenshotPath = shot, Title = "Ludo test" });
        setup?.Invoke(host);
        var errors = new List<Exception>();
        host.Engine.ErrorRaised += errors.Add;
        host.Engine.Scenes.Register("ShotScene", scene);
        try
        {
            Assert.Equal(HostExit.Finished, host.Run("ShotScene"));
            Assert.Empty(errors);
            var image = RL.LoadImage(shot);
            try
            {
                Assert.Equal(width, image.Width);
                check(image);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
