/*
 * Puts the client under two kinds of stress and prints what remains afterwards. Fuzz builds its
 * frames from the wire attributes found by reflection (Shapes, then Frame and the recursive
 * Value), hands them to the live link and compares memory at later checkpoints with the first.
 * Kills seeds a settings folder, then repeatedly starts this same program as a Writer child, kills
 * it and reopens the store to check each key. Parent and child share only that folder, the key
 * names and KeyPiece, so these must stay the same on both sides.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Ludo.Client.Account;
using Ludo.Client.Core;
using Ludo.Client.Lobby;
using Ludo.Client.Net;
using Ludo.Client.Wire;
using Ludo.Platform;
using Ludo.Platform.Device;
using Ludo.Platform.Input;
using Ludo.Platform.Media;
using Ludo.TestRouter;

namespace Ludo.Bench;

/// <summary>
/// Probes of the client under faults, each printing its figure beside its goal:
/// <list type="bullet">
/// <item><c>fuzz-memory [frames]</c>: a guest signed in at the local test router, then hostile frames
/// (every declared route and code, each key of its record given a random value of any JSON kind,
/// huge numbers and long texts among them) handed to the client's router link; the process's peak
/// resident memory and the managed heap at each tenth of the run, beside the first tenth (goal: flat).</item>
/// <item><c>settings-kills [kills]</c>: a child process rewrites a settings store in a loop and is
/// killed at a random moment, again and again; after each kill the store is opened and every key
/// checked (goal: 0 lost keys, no file set aside).</item>
/// </list>
/// </summary>
public static class FaultProbes
{
    public const string FuzzCommand = "fuzz-memory";
    public const string KillsCommand = "settings-kills";
    /// <summary>
    /// ChildStart passes this as the child's first argument and the folder as its second, which is
    /// why Writer reads args[1].
    /// </summary>
    public const string WriterCommand = "settings-writer";

    // ----- fuzzed frames -----

    public static int Fuzz(string[] args)
    {
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
        var data = Directory.CreateTempSubdirectory("ludo-bench-fuzz-data-");
        using var router = new LocalRouter(new RouterOptions { Seed = 3, Pace = 0.002, HeartbeatInterval = 0.5, PlayAwaySeats = false, KeepLog = false });
        try
        {
            using var host = OnlineFigures.GuestInLobby(router, data.FullName);
            host.RunFor(2, 0.05f);

            var shapes = Shapes();
            // The fixed seed repeats the same sequence of frames from run to run of one build, so
            // memory figures can be compared.
            var random = new Random(11);
            var proc = Process.GetCurrentProcess();
            long peak = 0;
            var tenths = new List<(long Heap, long Peak)>();
            int refused = 0;
            var clock = Stopwatch.StartNew();
            for (int i = 1; i <= frames; i++)
            {
                var (route, code, keys) = shapes[random.Next(shapes.Count)];
                var bytes = Encoding.UTF8.GetBytes(Frame(route, code, keys, random));
                // A frame is refused when its envelope cannot be read, and also when no link is
                // current at that moment.
                if (RouterFrames.TryReadEnvelope(bytes, out var envelope) && RouterLink.Current is { } link)
                    link.Data(envelope, bytes);
                else
                    refused++;
                if (i % 50 == 0)
                    host.Step(0.05f);
                if (i % 1000 == 0)
                {
                    // Process keeps the figures it has read until Refresh, so without this call
                    // each sample would repeat an earlier one.
                    proc.Refresh();
                    peak = Math.Max(peak, proc.WorkingSet64);
                }
                // The step is an integer division: 100000 frames give a checkpoint every 10000,
                // ten in all. The count must be at least ten for the step to be non-zero, and with
                // 105 frames the last checkpoint falls at 100.
                if (i % (frames / 10) == 0)
                {
                    host.RunFor(1, 0.05f);
                    // Objects with finalizers are only freed by a collection after their finalizer
                    // has run, hence the repeated passes. The heap figure then shows what is still
                    // reachable rather than garbage waiting to be collected.
                    for (int c = 0; c < 3; c++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
                    proc.Refresh();
                    peak = Math.Max(peak, proc.PeakWorkingSet64);
                    tenths.Add((GC.GetTotalMemory(true), peak));
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"fuzzed frames {i}: {clock.Elapsed.TotalSeconds:0.0} s, managed heap {tenths[^1].Heap / 1048576.0:0.0} MB, peak resident {peak / 1048576.0:0.0} MiB, errors reported {host.Errors.Count}, scene {host.Engine.Scenes.ActiveScene?.name}"));
                }
            }
            // The first tenth is the baseline because it already contains the start-up and
            // first-use costs. Growth is only printed: the exit code is 0 whatever the figures
            // say.
            var first = tenths[0];
            var last = tenths[^1];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  fuzz: {frames} frames ({refused} without an envelope), managed heap {last.Heap / 1048576.0:0.0} MB at the end | after the first tenth (the reference) {first.Heap / 1048576.0:0.0} MB | peak resident {last.Peak / 1048576.0:0.0} MiB against {first.Peak / 1048576.0:0.0} MiB after the first tenth | goal: flat"));
            return 0;
        }
        finally
        {
            // The host is disposed when the try block ends, before its data folder is deleted. A
            // folder that cannot be removed is left behind rather than hiding the probe's result.
            try { data.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>Every declared route and code with the keys of its payload record (the message's own keys when it has none).</summary>
    static List<(string Route, string? Code, string[] Keys)> Shapes()
    {
        var list = new List<(string, string?, string[])>();
        foreach (var type in typeof(AppMessage).Assembly.GetTypes())
        {
            // A type carrying several route attributes gives one entry for each, all with the same
            // keys.
            foreach (var route in type.GetCustomAttributes<WireRouteAttribute>())
            {
                var payload = type.GetField("Payload")?.FieldType;
                // Only a Payload field of a class type other than string has keys of its own to
                // fuzz; otherwise the message's own fields are used.
                var record = payload is { IsClass: true } && payload != typeof(string) ? payload : type;
                // Fields without a wire key yield null and fall out at OfType. The four envelope
                // keys are left out because Frame writes them itself.
                var keys = record.GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Select(f => f.GetCustomAttribute<WireKeyAttribute>()?.Key)
                    .OfType<string>()
                    .Where(k => k is not ("RH" or "PU" or "SQ" or "PY"))
                    .ToArray();
                list.Add((route.Route, route.Code, keys));
            }
        }
        return list;
    }

    /// <summary>
    /// Builds the frame as raw text, so it can hold JSON that a serializer would refuse to write.
    /// Route, code and keys go in unescaped and must not need escaping. With route "a", no code and
    /// one key "b", a result can be {"RH":"a","PU":"X","SQ":0,"PY":{"b":-1}}.
    /// </summary>
    static string Frame(string route, string? code, string[] keys, Random random)
    {
        var json = new StringBuilder();
        json.Append("{\"RH\":\"").Append(route).Append("\",\"PU\":\"").Append(code ?? "X").Append("\",\"SQ\":")
            .Append(random.Next(0, 3) == 0 ? random.Next() : 0).Append(",\"PY\":");
        // One payload in eight is any JSON value at all, which tests a reader that expects an
        // object.
        if (random.Next(8) == 0)
            Value(json, random, 0);
        else
        {
            json.Append('{');
            bool firstKey = true;
            foreach (var key in keys)
            {
                // Each key is missing from about a third of the frames, so absent fields are
                // covered as well as wrong ones.
                if (random.Next(3) == 0)
                    continue;
                // The first key may have been skipped, so a flag rather than the position in the
                // array decides on the comma.
                if (!firstKey) json.Append(',');
                firstKey = false;
                json.Append('"').Append(key).Append("\":");
                Value(json, random, 1);
            }
            json.Append('}');
        }
        return json.Append('}').ToString();
    }

    /// <summary>
    /// Kept as text so that they reach the frame unaltered: the limits of int and long, a value
    /// near the top of double, 1e400 beyond it, and NaN, which is not valid JSON.
    /// </summary>
    static readonly string[] Numbers = ["0", "-1", "1", "2147483647", "-2147483648", "9223372036854775807", "-9223372036854775808", "1e308", "-1e12", "3.5", "NaN", "1e400"];

    static void Value(StringBuilder json, Random random, int depth)
    {
        // Beyond depth 3 only the five scalar kinds can be drawn, which ends the recursion. A
        // key's value starts at depth 1, so it can nest at most three lists or objects, with
        // scalars at depth 4.
        switch (random.Next(depth > 3 ? 5 : 8))
        {
            case 0: json.Append("null"); break;
            case 1: json.Append(random.Next(2) == 0 ? "true" : "false"); break;
            case 2: json.Append(Numbers[random.Next(Numbers.Length)]); break;
            case 3: json.Append(random.Next(-5, 100).ToString(CultureInfo.InvariantCulture)); break;
            case 4:
                json.Append('"');
                // Long texts of 200 to 2999 units appear only at depth 0 or 1, one time in four;
                // the others have 0 to 11.
                int length = depth <= 1 && random.Next(4) == 0 ? random.Next(200, 3000) : random.Next(0, 12);
                // One unit in twenty is the escape of a lone high surrogate, which is no valid
                // character by itself. The others run from '0' to 'y', a range that includes the
                // backslash but not the quote, so some texts also carry broken escapes.
                for (int i = 0; i < length; i++)
                    json.Append(random.Next(20) == 0 ? "\\ud800" : ((char)random.Next('0', 'z')).ToString());
                json.Append('"');
                break;
            case 5 or 6:
                json.Append('[');
                // One long list a frame at most deep down: the frames stay within what a link carries.
                int count = depth <= 1 && random.Next(6) == 0 ? random.Next(100, 2000) : random.Next(0, 4);
                for (int i = 0; i < count; i++)
                {
                    if (i > 0) json.Append(',');
                    Value(json, random, depth + 1);
                }
                json.Append(']');
                break;
            default:
                json.Append('{');
                // Up to four fields, K0 to K3, with made-up names that do not come from the
                // record.
                int fields = random.Next(0, 5);
                for (int i = 0; i < fields; i++)
                {
                    if (i > 0) json.Append(',');
                    json.Append("\"K").Append(i).Append("\":");
                    Value(json, random, depth + 1);
                }
                json.Append('}');
                break;
        }
    }

    // ----- the settings under kills -----

    const int Keys = 24;
    /// <summary>
    /// Kills and Writer must open the store with the same bytes, as each reads what the other has
    /// written.
    /// </summary>
    static readonly byte[] KeyPiece = Encoding.ASCII.GetBytes("Lq7vab12");

    public static int Kills(string[] args)
    {
        int kills = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var folder = Directory.CreateTempSubdirectory("ludo-bench-settings-");
        try
        {
            // Every key is on disk before the first child starts, so a key missing later is a loss
            // and not one that was never written.
            var first = new AppPlayerPrefsStore(folder.FullName, KeyPiece);
            for (int k = 0; k < Keys; k++)
                first.SetString(Key(k), "0");
            first.Flush();

            var random = new Random(17);
            int lost = 0, setAside = 0, rounds = 0, unwritten = 0;
            long lastRound = 0;
            var clock = Stopwatch.StartNew();
            for (int kill = 1; kill <= kills; kill++)
            {
                using var child = Process.Start(ChildStart(folder.FullName))!;
                // The delay of 40 to 159 ms covers the child's start-up as well, so some kills
                // land before its first write; these are counted in unwritten.
                Thread.Sleep(random.Next(40, 160));
                // Kill can throw if the child has already ended. The wait afterwards makes sure
                // that no writer is alive when the store is reopened.
                try { child.Kill(); } catch (InvalidOperationException) { }
                child.WaitForExit();

                // A new instance after each kill, so that the check does not rest on values held
                // in memory by an earlier one.
                var store = new AppPlayerPrefsStore(folder.FullName, KeyPiece);
                if (store.SetAsidePath is not null)
                    setAside++;
                long round = -1;
                for (int k = 0; k < Keys; k++)
                {
                    var value = store.GetString(Key(k), "");
                    // A missing key reads as the empty default and fails to parse;
                    // NumberStyles.None also rejects signs and blanks. Keys holding different
                    // rounds are not counted as lost, since a readable number is all that is asked
                    // of each.
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                        lost++;
                    else
                        round = Math.Max(round, n);
                }
                // If the highest round was 120 before and is still 120, nothing newer from this
                // child was found in the store.
                if (round == lastRound) unwritten++;
                lastRound = Math.Max(lastRound, round);
                rounds++;
                if (kill % 100 == 0)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"settings kills {kill}: {clock.Elapsed.TotalSeconds:0} s, lost keys {lost}, files set aside {setAside}, kills before any new write {unwritten}"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  settings: {rounds} kills during writes of {Keys} keys, lost keys {lost}, files set aside {setAside} ({unwritten} kills came before the child's first write) | goal: 0 lost keys"));
            // Only lost keys fail the probe; files set aside are printed but leave the exit code
            // alone.
            return lost == 0 ? 0 : 1;
        }
        finally
        {
            try { folder.Delete(true); } catch (IOException) { }
        }
    }

    static string Key(int k) => "key-" + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The child's output is redirected to keep it off the console and is never read here, so
    /// Writer has to stay quiet: a full pipe would stall it.
    /// </summary>
    static ProcessStartInfo ChildStart(string folder)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is the host itself, which needs the assembly as
        // its first argument. Otherwise the path is already this program's own executable.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.FileName = self;
            start.ArgumentList.Add(typeof(FaultProbes).Assembly.Location);
        }
        else
            start.FileName = self;
        start.ArgumentList.Add(WriterCommand);
        start.ArgumentList.Add(folder);
        return start;
    }

    /// <summary>The child: every key gets the next round number, then a flush, until it is killed.</summary>
    public static int Writer(string[] args)
    {
        var store = new AppPlayerPrefsStore(args[1], KeyPiece);
        long round = 0;
        // Resumes from the highest stored round, so numbers keep rising from child to child and
        // Kills can tell a new write from an old one: after 120 the next child starts with 121.
        for (int k = 0; k < Keys; k++)
            if (long.TryParse(store.GetString(Key(k), "0"), NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                round = Math.Max(round, n);
        // Has no exit of its own. All keys are set before the one flush, so each flush carries a
        // whole round.
        while (true)
        {
            round++;
            for (int k = 0; k < Keys; k++)
                store.SetString(Key(k), round.ToString(CultureInfo.InvariantCulture));
            store.Flush();
        }
    }
}
