/*
 * Drives the codec comparison from a parent process that times nothing itself. Run starts one
 * child per build for the table, and these write straight to the shared console through Wait. It
 * then starts pairs of short-lived children through FirstUseChild, which captures and parses their
 * output, because a first call can only be timed once per process. A failed publish or a failing
 * table child is reported and the run goes on.
 */
using System.Diagnostics;
using System.Globalization;

namespace Ludo.Bench;

public static partial class CodecFigures
{
    /// <summary>
    /// The table in each build, each in a child of its own: the Release build compiled as it runs with
    /// the game's runtime settings, then the figures project published natively; then the first use.
    /// </summary>
    public static int Run(string[] args)
    {
        // The command name is skipped and options are dropped before positions count, so "codec
        // --jit-only 101 5" still gives 101 rounds and 5 children.
        var numbers = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        // Stays text because it is only handed on; Table in the child parses it and falls back to
        // 201 itself.
        string rounds = numbers.Length > 0 ? numbers[0] : "201";
        int children = numbers.Length > 1 && int.TryParse(numbers[1], CultureInfo.InvariantCulture, out var c) ? c : 9;
        var self = typeof(CodecFigures).Assembly.Location;
        Console.WriteLine($"wire codec beside System.Text.Json (source-generated, relaxed escaping), lower quartile of up to {rounds} interleaved rounds (about two seconds a call for the larger shapes):");

        Console.WriteLine("compiled as it runs, with the game's runtime settings (profile-guided optimisation off, its collector settings):");
        var jit = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        // The runtime reads these variables at startup, so they can only apply to a new process,
        // not to this one.
        foreach (var (name, value) in GameRuntime) jit.Environment[name] = value;
        foreach (var a in new[] { self, TableCommand, rounds }) jit.ArgumentList.Add(a);
        Wait(jit);

        if (!args.Contains("--jit-only"))
        {
            // Four levels up from bench/Ludo.Bench/bin/Release/(framework)/ is bench/, so this
            // relies on the default output layout.
            var project = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../Ludo.Codec/Ludo.Codec.csproj"));
            using var published = RoadFigures.Published.Make(project, "Ludo.Codec", native: true, fallBack: false);
            if (published == null)
            {
                Console.WriteLine("published natively: the publish failed (above)");
            }
            else
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"published natively ahead of time for linux-x64 (NativeAOT), the game's runtime settings; publish {published.Seconds:0} s:"));
                var native = new ProcessStartInfo(published.App) { UseShellExecute = false };
                foreach (var a in new[] { TableCommand, rounds }) native.ArgumentList.Add(a);
                Wait(native);
            }
        }

        var wire = new List<double>();
        var stj = new List<double>();
        for (int i = 0; i < children; i++)
        {
            // Alternate, so both see the same load on a shared machine.
            wire.Add(FirstUseChild(self, "wire"));
            stj.Add(FirstUseChild(self, "stj"));
        }
        // Sorting makes index children / 2 the median: index 4 of 9, or the upper of the two
        // middle values for an even count.
        wire.Sort();
        stj.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  first encode and decode of the four shapes in a fresh process (median of {children} each): wire {wire[children / 2]:0.00} ms | System.Text.Json {stj[children / 2]:0.00} ms (its options and context made in the same span) | goal: wire no slower"));
        return 0;
    }

    /// <summary>The runtime settings of the game's build (src/Ludo.App/Runtime.props) as environment variables.</summary>
    static readonly (string Name, string Value)[] GameRuntime =
    [
        ("DOTNET_TieredPGO", "0"),
        ("DOTNET_gcConcurrent", "0"),
        ("DOTNET_GCgen0MaxBudget", "0x200000"),
        ("DOTNET_GCRegionSize", "0x100000"),
        ("DOTNET_GCLOHThreshold", "0x50000"),
    ];

    static void Wait(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        process.WaitForExit();
        if (process.ExitCode != 0) Console.WriteLine($"  the table's child failed (exit {process.ExitCode})");
    }

    /// <summary>
    /// Reads to the end before waiting, since a child blocked on a full pipe would never exit. From
    /// "first_use_ms=12.345 check=67" it returns 12.345; a child that prints no such line makes
    /// First throw and ends the run.
    /// </summary>
    static double FirstUseChild(string dll, string which)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(FirstUse);
        start.ArgumentList.Add(which);
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var line = output.Split('\n').First(l => l.StartsWith("first_use_ms=", StringComparison.Ordinal));
        return double.Parse(line["first_use_ms=".Length..].Split(' ')[0], CultureInfo.InvariantCulture);
    }
}
