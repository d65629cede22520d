using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;

namespace Ludo.Bench;

/// <summary>
/// The wire codec beside System.Text.Json (its source generator, relaxed escaping) on four shapes, in
/// one run: encode and decode time per call (the lower quartile of short interleaved rounds, so that
/// other work on a shared machine shows in neither), bytes allocated per call, and the first encode
/// and decode of all four in a fresh process (medians of several children of each, alternated). <c>dotnet run -c Release --project bench/Ludo.Bench -- codec [rounds] [children]</c>.
/// </summary>
public static class CodecFigures
{
    public const string FirstUse = "codec-first-use";

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 201;
        int children = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out var c) ? c : 9;
        var context = StjShapesContext.Relaxed();
        var shapes = new IShape[]
        {
            new Shape<TokenMove, StjTokenMove>("TokenMove", CodecShapes.TokenMove(), context.StjTokenMove),
            new Shape<GameStart, StjGameStart>("GameStart", CodecShapes.GameStart(), context.StjGameStart),
            new Shape<PlayerInfo, StjPlayerInfo>("PlayerInfo", CodecShapes.PlayerInfo(), context.StjPlayerInfo),
            new Shape<RoomCheckAck, StjRoomCheckAck>("RoomCheckAck (full)", CodecShapes.RoomCheckAck(), context.StjRoomCheckAck),
        };
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine($"wire codec beside System.Text.Json (source-generated, relaxed escaping), lower quartile of {rounds} interleaved rounds:");
        Console.WriteLine("  shape                 bytes | encode wire    stj   ratio  goal | decode wire    stj   ratio  goal | allocated per encode, decode: wire / stj");
        foreach (var shape in shapes)
        {
            var f = shape.Measure(rounds);
            Console.WriteLine(string.Create(ic,
                $"  {shape.Name,-20} {f.Bytes,6} | {f.WireEncodeNs,8:0} ns {f.StjEncodeNs,6:0} ns {f.StjEncodeNs / f.WireEncodeNs,5:0.00}x >=2.5 | {f.WireDecodeNs,8:0} ns {f.StjDecodeNs,6:0} ns {f.StjDecodeNs / f.WireDecodeNs,5:0.00}x >=2 | {f.WireEncodeBytes:0} / {f.StjEncodeBytes:0} B, {f.WireDecodeBytes:0} / {f.StjDecodeBytes:0} B"));
        }

        var self = typeof(CodecFigures).Assembly.Location;
        var wire = new List<double>();
        var stj = new List<double>();
        for (int i = 0; i < children; i++)
        {
            // Alternate, so both see the same load on a shared machine.
            wire.Add(Child(self, "wire"));
            stj.Add(Child(self, "stj"));
        }
        wire.Sort();
        stj.Sort();
        Console.WriteLine(string.Create(ic,
            $"  first encode and decode of all four in a fresh process (median of {children} each): wire {wire[children / 2]:0.00} ms | System.Text.Json {stj[children / 2]:0.00} ms (its options and context made in the same span) | goal: wire no slower"));
        return 0;
    }

    /// <summary>A child's part: the first encode and decode of each shape, timed from before the first call.</summary>
    public static int RunFirstUse(string which)
    {
        var move = CodecShapes.TokenMove();
        var start = CodecShapes.GameStart();
        var player = CodecShapes.PlayerInfo();
        var room = CodecShapes.RoomCheckAck();
        var stjMove = new StjTokenMove();
        var stjStart = new StjGameStart();
        var stjPlayer = new StjPlayerInfo();
        var stjRoom = new StjRoomCheckAck();
        var clock = Stopwatch.StartNew();
        int total = 0;
        if (which == "wire")
        {
            total += WireCodec.Decode<TokenMove>(WireCodec.Encode(move))!.num;
            total += WireCodec.Decode<GameStart>(WireCodec.Encode(start))!.playerCount;
            total += WireCodec.Decode<PlayerInfo>(WireCodec.Encode(player))!.index;
            total += WireCodec.Decode<RoomCheckAck>(WireCodec.Encode(room))!.playerCount;
        }
        else
        {
            var context = StjShapesContext.Relaxed();
            total += JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(stjMove, context.StjTokenMove), context.StjTokenMove)!.num;
            total += JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(stjStart, context.StjGameStart), context.StjGameStart)!.playerCount;
            total += JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(stjPlayer, context.StjPlayerInfo), context.StjPlayerInfo)!.index;
            total += JsonSerializer.Deserialize(JsonSerializer.SerializeToUtf8Bytes(stjRoom, context.StjRoomCheckAck), context.StjRoomCheckAck)!.playerCount;
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_use_ms={ms:0.000} check={total}"));
        return 0;
    }

    static double Child(string dll, string which)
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

    readonly record struct Figures(int Bytes, double WireEncodeNs, double StjEncodeNs, double WireDecodeNs, double StjDecodeNs,
        double WireEncodeBytes, double StjEncodeBytes, double WireDecodeBytes, double StjDecodeBytes);

    interface IShape
    {
        string Name { get; }
        Figures Measure(int rounds);
    }

    sealed class Shape<TWire, TStj>(string name, TWire value, JsonTypeInfo<TStj> info) : IShape where TWire : class where TStj : class
    {
        public string Name => name;

        public Figures Measure(int rounds)
        {
            byte[] frame = WireCodec.Encode(value);
            var twin = JsonSerializer.Deserialize(frame, info)!;
            byte[] stjFrame = JsonSerializer.SerializeToUtf8Bytes(twin, info);
            // Like for like: both write the same bytes and read each other's text.
            if (!stjFrame.AsSpan().SequenceEqual(frame))
                throw new InvalidOperationException($"{name}: the two codecs write different text:\n{System.Text.Encoding.UTF8.GetString(frame)}\n{System.Text.Encoding.UTF8.GetString(stjFrame)}");
            if (!WireCodec.Encode(WireCodec.Decode<TWire>(stjFrame)).AsSpan().SequenceEqual(frame))
                throw new InvalidOperationException($"{name}: the wire codec does not read its text back");

            Func<object> wireEncode = () => WireCodec.Encode(value);
            Func<object> stjEncode = () => JsonSerializer.SerializeToUtf8Bytes(twin, info);
            Func<object> wireDecode = () => WireCodec.Decode<TWire>(frame)!;
            Func<object> stjDecode = () => JsonSerializer.Deserialize(frame, info)!;
            var ops = new[] { wireEncode, stjEncode, wireDecode, stjDecode };
            // Warm every path until the tiered compiler has settled on its final code.
            for (int pass = 0; pass < 3; pass++)
            {
                foreach (var op in ops) Warm(op, 150);
                Thread.Sleep(200);
            }
            int batch = Batch(wireEncode);
            var samples = ops.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
                for (int i = 0; i < ops.Length; i++)
                    samples[i].Add(Time(ops[i], batch));
            // The lower quartile of the rounds: on a shared machine the slow rounds are other work's.
            double Median(int i)
            {
                samples[i].Sort();
                return samples[i][samples[i].Count / 4];
            }
            return new Figures(frame.Length, Median(0), Median(1), Median(2), Median(3),
                Allocated(ops[0]), Allocated(ops[1]), Allocated(ops[2]), Allocated(ops[3]));
        }

        /// <summary>Calls per timed batch: about half a millisecond of the wire encode.</summary>
        static void Warm(Func<object> op, double ms)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalMilliseconds < ms) op();
        }

        static int Batch(Func<object> op)
        {
            var clock = Stopwatch.StartNew();
            int n = 0;
            while (clock.Elapsed.TotalMilliseconds < 0.5) { op(); n++; }
            return Math.Max(n, 100);
        }

        static double Time(Func<object> op, int n)
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) op();
            return clock.Elapsed.TotalNanoseconds / n;
        }

        static double Allocated(Func<object> op)
        {
            op();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++) op();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
        }
    }
}
