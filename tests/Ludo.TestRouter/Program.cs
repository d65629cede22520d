using System.Globalization;
using Ludo.Client.Net;

namespace Ludo.TestRouter;

/// <summary>
/// Runs the test router until Ctrl+C or SIGTERM, whether its input is a terminal, a pipe or nothing
/// (it never reads it, so it keeps serving when started in the background):
/// <c>dotnet run --project tests/Ludo.TestRouter -- --port 8080 --seed 7</c>. The first line written is
/// the router's address, for <see cref="RouterSettings.UrlVariable"/>.
/// </summary>
public static class Program
{
    const string Usage = "usage: Ludo.TestRouter [--port N] [--seed N] [--pace X]";

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out string? error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        LocalRouter router;
        try
        {
            router = new LocalRouter(options);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Console.Error.WriteLine($"cannot listen on port {options.Port}: {e.Message}");
            return 1;
        }
        using (router)
        {
            using var stop = new ManualResetEventSlim();
            // Signals rather than the console's Ctrl+C event: that one sets up the terminal, which
            // stops a program started in the background of an interactive shell.
            void Stop(System.Runtime.InteropServices.PosixSignalContext e)
            {
                e.Cancel = true;
                stop.Set();
            }
            using var interrupt = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, Stop);
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, Stop);
            Console.Out.WriteLine(router.Url);
            Console.Out.Flush();
            stop.Wait();
        }
        return 0;
    }

    /// <summary>Reads "--port N", "--seed N" and "--pace X"; anything else is an error.</summary>
    public static bool TryParse(string[] args, out RouterOptions options, out string? error)
    {
        int port = 0, seed = 1;
        double pace = 1;
        options = new RouterOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length)
            {
                error = $"{name} needs a value";
                return false;
            }
            string value = args[++i];
            bool ok = name switch
            {
                "--port" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535,
                "--seed" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed),
                "--pace" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out pace) && pace >= 0 && double.IsFinite(pace),
                _ => false,
            };
            if (!ok)
            {
                error = name is "--port" or "--seed" or "--pace" ? $"bad value for {name}: \"{value}\"" : $"unknown option \"{name}\"";
                return false;
            }
        }
        options = new RouterOptions { Port = port, Seed = seed, Pace = pace, KeepLog = false };
        return true;
    }
}
