using System.Globalization;
using Ludo.Platform;
using Ludo.Platform.Raylib;
using Ludo.Platform.Ui;

namespace Ludo.Bench;

/// <summary>
/// The processes the game's start and memory are set beside: a .NET process that prints one line and
/// ends, and one that opens a Raylib window with an empty canvas for 60 frames. Each prints its peak
/// resident memory last ("peak_mib=").
/// </summary>
public static class References
{
    public const string Plain = "reference-plain";
    public const string Window = "reference-window";

    public static int Run(string mode)
    {
        if (mode == Plain)
        {
            Console.WriteLine("ready");
        }
        else
        {
            var host = new RaylibHost(new RaylibHostOptions { MaxFrames = 60 }) { Renderer = new FirstFrameRenderer() };
            host.Engine.Scenes.Register("Empty", () => new SceneObject("Canvas", Place.Stretch) { new Canvas() });
            var exit = host.Run("Empty");
            if (exit != HostExit.Finished) Console.WriteLine("window failed: " + host.Failure);
        }
        Console.WriteLine("peak_mib=" + PeakMib().ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }

    static double PeakMib()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    sealed class FirstFrameRenderer : RaylibRenderer
    {
        bool _said;

        public override void EndFrame(Engine engine)
        {
            base.EndFrame(engine);
            if (_said) return;
            _said = true;
            Console.WriteLine("first frame");
        }
    }
}
