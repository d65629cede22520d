using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ludo.Client.Wire;
using Ludo.Client.Wire.Match;
using Ludo.Client.Wire.User;

namespace Ludo.Bench;

/// <summary>
/// The wire codec beside System.Text.Json (its source generator, relaxed escaping) on four shapes and
/// on the login reply at three sizes, in one run, in both builds the game runs as: compiled as it runs
/// with the game's runtime settings (profile-guided optimisation off, the game's collector settings)
/// and published natively ahead of time. Per call: encode and decode time (the lower quartile of short
/// interleaved rounds, so that other work on a shared machine shows in neither) and bytes allocated;
/// then the first encode and decode of the four in a fresh process (medians of several children of
/// each, alternated). <c>dotnet run -c Release --project bench/Ludo.Bench -- codec [rounds] [children] [--jit-only]</c>.
/// </summary>
public static partial class CodecFigures
{
    public const string FirstUse = "codec-first-use";

    /// <summary>The command of a child that prints the table in the build it runs in.</summary>
    public const string TableCommand = "codec-table";

    /// <summary>The login reply's sizes: dice held, buddies met.</summary>
    public static readonly int[] LoginSizes = [50, 500, 5000];

    /// <summary>Prints the table of every shape in the process's own build.</summary>
    public static int Table(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], CultureInfo.InvariantCulture, out var r) ? r : 201;
        var context = StjShapesContext.Relaxed();
        var shapes = new List<IShape>
        {
            new Shape<TokenMove, StjTokenMove>("TokenMove", CodecShapes.TokenMove(), context.StjTokenMove),
            new Shape<GameStart, StjGameStart>("GameStart", CodecShapes.GameStart(), context.StjGameStart),
            new Shape<PlayerInfo, StjPlayerInfo>("PlayerInfo", CodecShapes.PlayerInfo(), context.StjPlayerInfo),
            new Shape<RoomCheckAck, StjRoomCheckAck>("RoomCheckAck (full)", CodecShapes.RoomCheckAck(), context.StjRoomCheckAck),
        };
        foreach (int n in LoginSizes)
            shapes.Add(new Shape<UserPayloadMessage, StjUserPayloadMessage>($"login reply, {n}", CodecShapes.LoginReply(n), context.StjUserPayloadMessage));
        var ic = CultureInfo.InvariantCulture;
        Console.WriteLine("  shape                   bytes | encode wire        stj   ratio  goal | decode wire        stj   ratio  goal | allocated per encode, decode: wire / stj");
        foreach (var shape in shapes)
        {
            var f = shape.Measure(rounds);
            Console.WriteLine(string.Create(ic,
                $"  {shape.Name,-20} {f.Bytes,9} | {Time(f.WireEncodeNs)} {Time(f.StjEncodeNs)} {f.StjEncodeNs / f.WireEncodeNs,5:0.00}x >=2.5 | {Time(f.WireDecodeNs)} {Time(f.StjDecodeNs)} {f.StjDecodeNs / f.WireDecodeNs,5:0.00}x >=2.5 | {f.WireEncodeBytes:0} / {f.StjEncodeBytes:0} B, {f.WireDecodeBytes:0} / {f.StjDecodeBytes:0} B"));
        }
        return 0;
    }

    static string Time(double ns) => ns >= 100_000
        ? string.Create(CultureInfo.InvariantCulture, $"{ns / 1_000_000,7:0.000} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{ns,7:0} ns");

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
            // A large shape takes fewer rounds: about two seconds of each call at most.
            double perRound = Time(stjDecode, batch) * batch;
            int taken = (int)Math.Clamp(2e9 / Math.Max(perRound, 1), 15, rounds);
            var samples = ops.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < taken; round++)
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

        static void Warm(Func<object> op, double ms)
        {
            var clock = Stopwatch.StartNew();
            for (int calls = 0; calls < 40 || clock.Elapsed.TotalMilliseconds < ms; calls++) op();
        }

        /// <summary>Calls per timed batch: about half a millisecond of the call, one call at least.</summary>
        static int Batch(Func<object> op)
        {
            var clock = Stopwatch.StartNew();
            int n = 0;
            while (clock.Elapsed.TotalMilliseconds < 0.5) { op(); n++; }
            return n;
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
            int n = Math.Max(Batch(op), 5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < n; i++) op();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
        }
    }
}
