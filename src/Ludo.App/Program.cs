/*
 * Turns the command line into one run of the game and its exit code. Main parses the options,
 * hands the link and push arguments to the platform services, picks the router, then runs headless
 * or in a window. Both runs register the router's settings after Boot.Prepare and before the first
 * scene, and the router outlives either run because Main holds it. Main itself returns 64 for bad
 * arguments and 69 when no router can be had; other failure codes come from the run.
 */
using System.Globalization;
using Ludo.Platform;
using Ludo.Platform.Raylib;

namespace Ludo.App;

public static class Program
{
    const string Usage = """
        usage: Ludo.App [options]
          --frames N           close after N frames
          --headless           run without a window, on a manual clock (60 frames unless --frames)
          --screenshot PATH    write the last frame to a PNG file (after 60 frames unless --frames)
          --deeplink LINK      start as if opened from this link (ludo://link/..., JSON or PY=...&~id=...)
          --push FILE|JSON     deliver this push message map after start
          --router URL         play online at this router (ws://host[:port][/path] or wss://...);
                               without it or LUDO_ROUTER_URL the game runs a local router in this
                               process, its users and balances kept in the data folder
          --guest-level N      the local router makes a new guest at level N
          -h, --help           this text
        environment:
          LUDO_DATA_DIR        the folder for saves and settings (default ~/.local/share/ludo)
          LUDO_ASSETS_DIR      the folder of the game's assets (default: assets beside the program)
          LUDO_ROUTER_URL      the game's router, as --router
          LUDO_BUNDLE_URL      where downloadable content comes from (KAVARI_BUNDLE_URL for Kavari; none by default)
          LUDO_SOCIAL_ACCOUNT  a JSON file with the account social sign-in uses (none: it is unavailable)
          LUDO_PREFS_KEY       four characters of the settings file's key
          LUDO_OFFLINE=1       play as if there were no internet
          LANGUAGE, LC_ALL, LC_MESSAGES, LANG  the language of the texts
        """;

    public static int Main(string[] args)
    {
        // Wrong arguments end here, with the reason and the usage on the error stream, before any
        // service, lock file or router exists.
        if (!TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(Usage);
            return 64;
        }
        // Help counts only after the whole line has parsed: "--help --bogus" is still an error. It
        // is answered before a router is chosen, so asking for it starts nothing.
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        Ludo.Platform.Services.PlatformServices.UseArguments(options.ServiceArgs);
        // The using keeps a local router and its lock file until the run has returned, so the next
        // game on this data folder finds the lock free only after this one has ended.
        using var router = OnlineRouter.Choose(options.Router, options.GuestLevel, out string? trouble);
        if (router is null)
        {
            Console.Error.WriteLine(trouble);
            return 69;
        }
        if (router.Note is { } note)
            Console.WriteLine(note);
        // Settings is null when the environment names the router; neither run registers anything
        // then.
        return options.Headless ? RunHeadless(options, router.Settings) : RunWindow(options, router.Settings);
    }

    static int RunHeadless(Options options, Ludo.Client.Net.RouterSettings? router)
    {
        if (options.Screenshot != null)
            Console.Error.WriteLine("--screenshot needs a window; it is ignored with --headless.");
        using var host = new HeadlessHost(new System.Numerics.Vector2(450, 823), echoLogs: true);
        Boot.Prepare(host.Engine);
        // Needs the engine's services from Prepare and must come before LoadScene, so that the
        // first scene already finds the router.
        if (router is not null)
            host.Engine.Services.Register(router);
        host.LoadScene(Boot.FirstScene);
        host.RunFrames(options.Frames ?? 60);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Ran {host.FrameCount} frames without a window; scene \"{host.Engine.Scenes.ActiveScene.name}\"."));
        // An entry in the host's errors makes the run fail even though all frames ran, so a script
        // can rely on the exit code.
        return host.Errors.Count == 0 ? 0 : 1;
    }

    static int RunWindow(Options options, Ludo.Client.Net.RouterSettings? router)
    {
        if (DisplayProbe.Check() is { } noDisplay)
        {
            Console.Error.WriteLine($"Ludo needs a graphical display: {noDisplay} Or pass --headless to run without a window.");
            return (int)HostExit.NoDisplay;
        }
        // An explicit --frames wins, a screenshot alone stops after 60 frames, and with neither
        // the limit stays null.
        var frames = options.Frames ?? (options.Screenshot != null ? 60 : null);
        var host = new RaylibHost(new RaylibHostOptions { MaxFrames = frames, ScreenshotPath = options.Screenshot });
        // The host runs this callback while the window opens, after Boot.Prepare and before the
        // first scene: the same order as the headless run.
        var exit = Boot.RunWindow(host, router is null ? null : () => host.Engine.Services.Register(router));
        if (exit != HostExit.Finished)
        {
            Console.Error.WriteLine(host.Failure ?? "Ludo stopped.");
            return (int)exit;
        }
        if (options.Screenshot != null) Console.WriteLine($"Screenshot written to {Path.GetFullPath(options.Screenshot)}.");
        return 0;
    }

    /// <summary>
    /// What TryParse read. A null means the option was not given, which lets each run choose its
    /// own default.
    /// </summary>
    sealed class Options
    {
        public int? Frames;
        public bool Headless;
        public string? Screenshot;
        public bool Help;
        public string? Router;
        public int? GuestLevel;
        public readonly List<string> ServiceArgs = [];
    }

    /// <summary>
    /// Reads the arguments once from left to right and stops at the first bad one, with the reason
    /// in problem. A repeated option overwrites its earlier value, except --deeplink and --push,
    /// which add up.
    /// </summary>
    static bool TryParse(string[] args, out Options options, out string problem)
    {
        options = new Options();
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames":
                    // NumberStyles.None takes digits only, so "+5", "1,000" and " 5" fail, as does
                    // a number too large for an int; "007" gives 7. The index moves on only when a
                    // value follows, because the length test comes first.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    {
                        problem = "--frames needs a positive whole number.";
                        return false;
                    }
                    options.Frames = n;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--screenshot":
                    // A value starting with "--" is taken for the next option, so "--screenshot
                    // --headless" is an error and not a file of that name.
                    if (i + 1 >= args.Length || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        problem = "--screenshot needs a file path.";
                        return false;
                    }
                    options.Screenshot = args[++i];
                    break;
                case "--deeplink" or "--push":
                    // Only a missing or empty value is refused here; one that starts with "--" is
                    // accepted.
                    if (i + 1 >= args.Length || args[i + 1].Length == 0)
                    {
                        problem = $"{args[i]} needs a value.";
                        return false;
                    }
                    // Name and value are passed on as neighbours in command-line order: two --push
                    // options give four entries.
                    options.ServiceArgs.Add(args[i]);
                    options.ServiceArgs.Add(args[++i]);
                    break;
                case "--router":
                    // Checked here because OnlineRouter.Choose passes over an address that does
                    // not parse and goes on to the environment or the local router; a typo would
                    // otherwise play elsewhere unnoticed.
                    if (i + 1 >= args.Length || !Ludo.Client.Net.RouterSettings.TryParse(args[i + 1], out _))
                    {
                        problem = "--router needs a router address: ws://host[:port][/path] or wss://....";
                        return false;
                    }
                    options.Router = args[++i];
                    break;
                case "--guest-level":
                    // Level 0 parses but is refused by the lower bound; no upper bound is checked
                    // here.
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        problem = "--guest-level needs a level from 1.";
                        return false;
                    }
                    options.GuestLevel = level;
                    break;
                case "-h" or "--help":
                    options.Help = true;
                    break;
                default:
                    problem = $"Unknown argument \"{args[i]}\".";
                    return false;
            }
        }
        return true;
    }
}
