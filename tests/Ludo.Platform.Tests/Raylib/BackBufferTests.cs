using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;
using Ludo.Platform.Ui;
using Rlgl = Raylib_cs.Rlgl;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

public class BackBufferTests
{
    /// <summary>Gives the window a new colour every frame.</summary>
    sealed class Blink : Component
    {
        int _frame;

        protected override void Update() => gameObject.GetComponent<Image>()!.color = new Color(++_frame * 40 % 256 / 255f, 0.5f, 0.25f);
    }

    /// <summary>Reads a pixel of the back buffer as each frame ends and, before anything is drawn, as the next begins.</summary>
    sealed class Reader : RaylibRenderer
    {
        public readonly List<(Raylib_cs.Color shown, Raylib_cs.Color found)> Frames = [];
        public bool Holds = true;
        Raylib_cs.Color? _shown;

        static Raylib_cs.Color Pixel()
        {
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            try { return RL.GetImageColor(image, 100, 200); }
            finally { RL.UnloadImage(image); }
        }

        public override void BeginFrame(Engine engine)
        {
            base.BeginFrame(engine);
            Holds &= BackBuffer.HoldsLastFrame();
            if (_shown is { } shown) Frames.Add((shown, Pixel()));
        }

        public override void EndFrame(Engine engine)
        {
            _shown = Pixel();
            base.EndFrame(engine);
        }
    }

    [WindowFact]
    public void Where_the_back_buffer_is_said_to_hold_the_last_frame_it_does()
    {
        var reader = new Reader();
        var host = new RaylibHost(new RaylibHostOptions { Width = 350, Height = 640, Resizable = false, MaxFrames = 6, Title = "Ludo test" }) { Renderer = reader };
        host.Engine.Scenes.Register("Blink", () => new SceneObject("Canvas", Place.Stretch)
        {
            new SceneObject("floor", Place.Stretch) { new Image(Color.red) }.With<Blink>(),
        }.With<Canvas>());
        Assert.Equal(HostExit.Finished, host.Run("Blink"));
        Assert.Equal(5, reader.Frames.Count);
        // Each frame has a colour of its own, so a buffer holding an older frame would show.
        Assert.Equal(5, reader.Frames.Select(f => f.shown).Distinct().Count());
        if (reader.Holds)
            foreach (var (shown, found) in reader.Frames) Assert.Equal(shown, found);
    }
}
