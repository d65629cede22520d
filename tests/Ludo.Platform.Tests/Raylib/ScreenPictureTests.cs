/*
 * Runs the widget scene of UiDrawingTests in a real window for three frames and saves the third
 * one twice, through ScreenPicture.Write and through Raylib's own screenshot. BothPictures, a
 * renderer put into the host, does the saving inside EndFrame, before the base class ends the
 * frame. Once the host has finished, the test decodes both files and compares their sizes and
 * pixel bytes, then samples two known colours. The files have unique temporary names and are
 * deleted whatever the outcome.
 */
using Ludo.Platform.Media;
using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

public class ScreenPictureTests
{
    /// <summary>The picture written row by row has the pixels of Raylib's own screenshot of the same frame, rows in order, opaque.</summary>
    [WindowFact]
    public void The_screen_picture_has_the_pixels_of_the_screenshot_raylib_takes()
    {
        var ours = Path.Combine(Path.GetTempPath(), $"ludo-picture-{Guid.NewGuid():N}.png");
        var raylibs = Path.Combine(Path.GetTempPath(), $"ludo-picture-{Guid.NewGuid():N}.png");
        // The frame to save must not exceed MaxFrames below, or EndFrame never reaches it and
        // Written stays false.
        var renderer = new BothPictures(ours, raylibs, frame: 3);
        var host = new RaylibHost(new RaylibHostOptions { Width = 350, Height = 640, Resizable = false, MaxFrames = 3, Title = "Ludo test" }) { Renderer = renderer };
        host.Engine.Scenes.Register("Widgets", UiDrawingTests.Scene);
        try
        {
            Assert.Equal(HostExit.Finished, host.Run("Widgets"));
            Assert.True(renderer.Written);
            var a = Png.TryDecode(File.ReadAllBytes(ours), out var problem) ?? throw new InvalidOperationException(problem);
            var b = Png.TryDecode(File.ReadAllBytes(raylibs), out problem) ?? throw new InvalidOperationException(problem);
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            Assert.Equal(350 * 640 * 4, a.Pixels.Length);
            Assert.True(a.Pixels.AsSpan().SequenceEqual(b.Pixels));
            // Not a blank frame: the red box near the top and the yellow pixels near the bottom are where they belong.
            (byte r, byte g, byte bl) At(float x, float y)
            {
                var (px, py) = WindowShot.HalfSizePixel(x, y);
                // Rows run from the top, four bytes a pixel: pixel (75, 70) starts at (70 * 350 +
                // 75) * 4 = 98300.
                var i = (py * a.Width + px) * 4;
                return (a.Pixels[i], a.Pixels[i + 1], a.Pixels[i + 2]);
            }
            Assert.Equal(((byte)255, (byte)0, (byte)0), At(-200, 500));
            Assert.Equal(((byte)255, (byte)255, (byte)0), At(0, -500));
        }
        finally
        {
            File.Delete(ours);
            File.Delete(raylibs);
        }
    }

    sealed class BothPictures(string ours, string raylibs, int frame) : RaylibRenderer
    {
        int _frames;

        public bool Written { get; private set; }

        public override void EndFrame(Engine engine)
        {
            if (++_frames == frame)
            {
                // Raylib queues draws in a batch; without this flush, shapes still queued would be
                // missing from the pixels read back.
                Rlgl.DrawRenderBatchActive();
                Written = ScreenPicture.Write(ours);
                var image = RL.LoadImageFromScreen();
                RL.ExportImage(image, raylibs);
                RL.UnloadImage(image);
            }
            base.EndFrame(engine);
        }
    }
}
