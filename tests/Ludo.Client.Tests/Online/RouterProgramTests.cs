/*
 * Checks the test router from two sides: its option parsing, called in-process through TryParse,
 * and its life as a separate dotnet process. The process test depends on its order of steps: it
 * reads the address from the first output line, closes the input, makes one join over that address
 * and only then sends the signal. A single 30-second token covers the asynchronous waits on the
 * router's output and on the kill command, and the finally block ends a router that is still
 * running after a failed assertion.
 */
using System.Diagnostics;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.TestRouter.Game;

namespace Ludo.Client.Tests.Online;

/// <summary>The router as a program a person starts next to the game.</summary>
public sealed class RouterProgramTests
{
    /// <summary>
    /// The empty line pins the defaults: port 0, seed 1, pace 1. Rows with an error carry zeros
    /// that are not compared, because the options are checked only when parsing succeeds.
    /// </summary>
    [Theory]
    [InlineData("", 0, 1, 1.0, null)]
    [InlineData("--port 8080 --seed -7 --pace 0.5", 8080, -7, 0.5, null)]
    [InlineData("--port x", 0, 0, 0.0, "bad value for --port: \"x\"")]
    [InlineData("--port 70000", 0, 0, 0.0, "bad value for --port: \"70000\"")]
    [InlineData("--pace -1", 0, 0, 0.0, "bad value for --pace: \"-1\"")]
    [InlineData("--seed", 0, 0, 0.0, "--seed needs a value")]
    [InlineData("--verbose 1", 0, 0, 0.0, "unknown option \"--verbose\"")]
    public void Options_are_read_from_the_command_line(string line, int port, int seed, double pace, string? error)
    {
        // Without RemoveEmptyEntries the empty line would become one empty argument instead of
        // none.
        string[] args = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool ok = Ludo.TestRouter.Program.TryParse(args, out var options, out string? message);
        Assert.Equal(error, message);
        Assert.Equal(error is null, ok);
        if (ok)
            Assert.Equal((port, seed, pace, false), (options.Port, options.Seed, options.Pace, options.KeepLog));
    }

    [Theory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    public async Task The_program_prints_its_address_serves_joins_after_its_input_ends_and_stops_on_a_signal(string signal)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 leaves the choice of a free port to the system, so the real number is known only
        // from the printed address.
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ludo.TestRouter.dll"), "--port", "0", "--seed", "3" })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // End of output gives null; the empty string in its place makes the match below fail
            // with a readable message.
            string url = await process.StandardOutput.ReadLineAsync(timeout.Token) ?? "";
            Assert.Matches(@"^ws://127\.0\.0\.1:\d+/ws$", url);

            // Started in the background, it has no input: it goes on serving.
            process.StandardInput.Close();
            // An exit caused by the closed input needs a moment to show, so the check waits before
            // it looks.
            await Task.Delay(300);
            Assert.False(process.HasExited, "the router stopped when its input ended");
            using (var probe = new RouterProbe(url))
            {
                probe.Join("ann");
                // The price is above the 10,000 gold a new user holds, so a single player gets a
                // definite answer without a game having to start.
                probe.Send(RouterStage.JoinRequest(GameMode.OneVsOne, cost: 1_000_000));
                Assert.Equal(GameService.InsufficientGold, probe.Next<RoomJoinAckMessage>(Routes.Game, MatchCodes.RoomJoinAck, 10)!.Payload!.errorCode);
            }

            // This waits for the kill command to finish, not for the router; the router's own exit
            // is awaited on the next statement.
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync(timeout.Token);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)), $"the router did not stop on {signal}");
            // A process ended by the signal's default action would report a non-zero code, so 0
            // shows that the router shut itself down.
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill();
        }
    }
}
