/*
 * Drives a real window through the X server and checks that a press and release sent back to back
 * count as one click, and two quick key taps as two. A Clicker inside the scene sends the
 * synthetic events at fixed frames and counts what the engine's input reports, and the test reads
 * its counters after the host has run its 40 frames. The order matters: pointer moves at frames 5
 * and 15, the click at 20, the key taps at 25, then 15 frames for results to arrive.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Ludo.Platform.Raylib;
using Ludo.Platform.Tests.Support;
using Ludo.Platform.Ui;
using RL = Raylib_cs.Raylib;

namespace Ludo.Platform.Tests.Raylib;

/// <summary>
/// The real window's input with a click quicker than a frame: the X server is sent a press and a
/// release together (XTest), which the window's own button state never shows as down.
/// </summary>
public partial class QuickClickTests
{
    /// <summary>Moves the pointer over the button, then presses and releases at once, in the frames the test asks.</summary>
    sealed class Clicker : Component
    {
        /// <summary>
        /// Filled in by the scene factory, as the button does not exist when the Clicker is made.
        /// While it is null, Update counts but sends nothing.
        /// </summary>
        public SceneObject? Target;
        /// <summary>
        /// The second pointer move and the key taps are timed from this, so ClickFrame + 5 must
        /// stay well below the host's MaxFrames.
        /// </summary>
        public int ClickFrame = 20;
        public int Frames;
        public bool SentBoth;
        public int Backspaces;

        protected override void Update()
        {
            Frames++;
            // Adds at most one per frame, so a count of 2 needs the two taps to show up as
            // key-downs in two separate frames.
            if (Ludo.Platform.Input.Input.GetKeyDown(Ludo.Platform.Input.Key.Backspace)) Backspaces++;
            if (Target == null) return;
            var display = XOpenDisplay(null);
            if (display == 0) return;
            try
            {
                var at = UiSystem.Current!.ScreenPointOf(Target);
                var window = RL.GetWindowPosition();
                // The scene's y runs up from the bottom and X's runs down from the top: a point
                // 100 up in a 300 high window at Y 50 is at 50 + 300 - 100 = 250.
                int x = (int)(window.X + at.X), y = (int)(window.Y + RL.GetScreenHeight() - at.Y);
                if (Frames == 5 || Frames == ClickFrame - 5) XTestFakeMotionEvent(display, -1, x, y, 0);
                if (Frames == ClickFrame)
                {
                    // Button 1, down and then up, both with no delay.
                    XTestFakeButtonEvent(display, 1, 1, 0);
                    XTestFakeButtonEvent(display, 1, 0, 0);
                    SentBoth = true;
                }
                if (Frames == ClickFrame + 5)
                {
                    // Two taps on Backspace 3 ms apart, well within one frame (the same millisecond
                    // would be one press to the window system, which drops a repeat of its timestamp).
                    var backspace = XKeysymToKeycode(display, 0xFF08);
                    for (int i = 0; i < 2; i++)
                    {
                        XTestFakeKeyEvent(display, backspace, 1, (nuint)(3 * i));
                        XTestFakeKeyEvent(display, backspace, 0, 0);
                    }
                }
                XFlush(display);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }

    [WindowFact]
    public void A_press_and_release_sent_together_is_a_click_and_two_key_taps_sent_together_are_two()
    {
        if (!HasXTest()) return;
        int clicks = 0;
        var clicker = new Clicker();
        var host = new RaylibHost(new RaylibHostOptions { Width = 300, Height = 300, Resizable = false, MaxFrames = 40, Title = "Ludo test" });
        host.Engine.Scenes.Register("ClickScene", () =>
        {
            var button = new SceneObject("btn", Place.Centre(200, 200)) { new Image(Color.green) }.With<Button>(b => b.onClick.AddListener(() => clicks++));
            clicker.Target = button;
            return new SceneObject("Canvas", Place.Stretch) { button, new SceneObject("clicker") { clicker } }.With<Canvas>();
        });

        Assert.Equal(HostExit.Finished, host.Run("ClickScene"));
        // Checked before the counts, so that a click never sent is not mistaken for one the input
        // lost.
        Assert.True(clicker.SentBoth);
        Assert.Equal(1, clicks);
        Assert.Equal(2, clicker.Backspaces);
    }

    /// <summary>
    /// Opening a display proves that libX11 loads and a server answers. A missing libX11 throws at
    /// that first call and is caught, while TryLoad reports a missing libXtst by returning false.
    /// </summary>
    static bool HasXTest()
    {
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return false;
            XCloseDisplay(display);
            return NativeLibrary.TryLoad("libXtst.so.6", out _);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string? name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [LibraryImport("libX11.so.6")] private static partial uint XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
