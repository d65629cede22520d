/*
 * Reads the command line, builds one road, walks it in the game's window and turns the outcome
 * into the process's exit code. Main settles the arguments before it creates a temporary data
 * folder, then Walk joins host, road and driver and runs the window. The code is 0 for a finished
 * tour or the help text, 1 for a tour that failed or was cut short, 64 for a wrong command line,
 * and otherwise the host's own exit value.
 */
using Ludo.App;
using Ludo.Platform.Device;
using Ludo.Platform.Raylib;

namespace Ludo.Tour;

/// <summary>
/// Walks a road of the game in its window and writes a PNG at each stop into a folder. The tour
/// brings what it needs: a temporary data folder of its own (removed afterwards; the player's own
/// saves are never read or touched) and what its road asks for (no internet on the offline road).
/// </summary>
public static class Program
{
    /// <summary>Every road, by name; the first is the one walked unless --road names another.</summary>
    static readonly Dictionary<string, Func<Road>> Roads = new()
    {
        [OfflineRoad.RoadName] = () => new OfflineRoad(),
        [OnlineRoad.RoadName] = () => new OnlineRoad(),
        [OnlineRoad.RoadName + "-1"] = () => new OnlineRoad(1),
        [OnlineRoad.RoadName + "-2"] = () => new OnlineRoad(2),
        [LoginRoad.RoadName] = () => new LoginRoad(),
    };

    const string Usage = """
        usage: Ludo.Tour DIR [--road NAME] [--until STOP]
          DIR            the folder for the pictures and their list (manifest.txt)
          --road NAME    the road to walk (the first listed below unless given)
          --until STOP   end the tour after this stop
          --unpaced      frames as fast as the machine draws them, but while the tour measures frames
          -h, --help     this text
        """;

    public static int Main(string[] args)
    {
        string? folder = null, until = null;
        var unpaced = false;
        var roadName = Roads.Keys.First();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "-h" or "--help":
                    Console.WriteLine(Usage);
                    Console.WriteLine("roads and their stops:");
                    foreach (var (name, make) in Roads)
                    {
                        // Building a road is enough to read its stops: the online road starts its
                        // router only in Prepare, which is not called here.
                        using var listed = make();
                        Console.WriteLine($"  {name}: {string.Join(", ", listed.Stops.Select(s => s.Name))}");
                    }
                    return 0;
                // The guard fails on a missing or unknown name, which then falls to the bare case
                // below, so this one must stay first. The ++i consumes the name, or the next turn
                // would take it for the folder.
                case "--road" when i + 1 < args.Length && Roads.ContainsKey(args[i + 1]):
                    roadName = args[++i];
                    break;
                case "--road":
                    return Wrong("--road needs one of: " + string.Join(", ", Roads.Keys) + ".");
                case "--until" when i + 1 < args.Length && args[i + 1].Length > 0:
                    until = args[++i];
                    break;
                case "--until":
                    return Wrong("--until needs a stop.");
                case "--unpaced":
                    unpaced = true;
                    break;
                // Catches any other dash argument and a second folder: in "out extra", "extra" is
                // refused. It must follow the named options, as it would match them too.
                case var a when a.StartsWith('-') || folder != null:
                    return Wrong($"Unknown argument \"{a}\".");
                default:
                    folder = args[i];
                    break;
            }
        }
        if (folder == null) return Wrong("The tour needs a folder for its pictures.");
        using var road = Roads[roadName]();
        // Checked only after the loop because --until may come before the --road that decides
        // which stops exist.
        if (until != null && !road.Stops.Any(s => s.Name == until))
            return Wrong($"--until needs one of the {road.Name} road's stops: {string.Join(", ", road.Stops.Select(s => s.Name))}.");
        if (DisplayProbe.Check() is { } noDisplay)
        {
            Console.Error.WriteLine($"The tour needs a graphical display: {noDisplay}");
            return (int)HostExit.NoDisplay;
        }

        var data = Directory.CreateTempSubdirectory("ludo-tour-");
        try { return Walk(road, folder, until, data.FullName, unpaced); }
        finally
        {
            // A file still held open must not replace the tour's result with an exception; the
            // folder then stays behind.
            try { data.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    static int Wrong(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine(Usage);
        return 64;
    }

    static int Walk(Road road, string folder, string? until, string data, bool unpaced)
    {
        var renderer = new TimedRenderer { Unpaced = unpaced };
        var host = new RaylibHost(new RaylibHostOptions()) { Renderer = renderer };
        host.Engine.Services.Register(new DataFolder(data));
        // The data folder and the road's services must be registered before RunWindow starts the
        // game, which looks for them there.
        road.Prepare(host.Engine.Services);
        var tour = new TourDriver(host.Engine, renderer, folder, road, until);
        var exit = Boot.RunWindow(host, tour.Start);
        if (exit != HostExit.Finished)
        {
            Console.Error.WriteLine(host.Failure ?? "Ludo stopped.");
            return (int)exit;
        }
        foreach (var written in tour.Written) Console.WriteLine($"tour: wrote {written}");
        // A window closed early can end the host normally with no failure recorded, so Finished is
        // checked as well.
        if (tour.Failure != null || !tour.Finished)
        {
            Console.Error.WriteLine("tour: failed: " + (tour.Failure ?? "the window closed before the end"));
            return 1;
        }
        Console.WriteLine("tour: every stop reached");
        return 0;
    }
}
