/*
 * Sends the command line to one runner, chosen by its first word, and returns that runner's exit
 * code. The checks run from top to bottom and a match ends the program. A command line that
 * matches none goes on to BenchmarkDotNet with its arguments unchanged.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] is Ludo.Bench.References.Plain or Ludo.Bench.References.Window)
    return Ludo.Bench.References.Run(args[0]);
// Needs a second argument; the bare word falls through to the benchmark switcher at the end.
if (args.Length > 1 && args[0] == Ludo.Bench.CodecFigures.FirstUse)
    return Ludo.Bench.CodecFigures.RunFirstUse(args[1]);
if (args.Length > 0 && args[0] == Ludo.Bench.CodecFigures.TableCommand)
    return Ludo.Bench.CodecFigures.Table(args);
if (args.Length > 0 && args[0] == "codec")
    return Ludo.Bench.CodecFigures.Run(args);
if (args.Length > 0 && args[0] == Ludo.Bench.OnlineFigures.Command)
    return Ludo.Bench.OnlineFigures.Run(args);
if (args.Length > 0 && args[0] == Ludo.Bench.GrowthFigures.Command)
    return Ludo.Bench.GrowthFigures.Run();
if (args.Length > 0 && args[0] == Ludo.Bench.FaultProbes.FuzzCommand)
    return Ludo.Bench.FaultProbes.Fuzz(args);
if (args.Length > 0 && args[0] == Ludo.Bench.FaultProbes.KillsCommand)
    return Ludo.Bench.FaultProbes.Kills(args);
if (args.Length > 1 && args[0] == Ludo.Bench.FaultProbes.WriterCommand)
    return Ludo.Bench.FaultProbes.Writer(args);
if (args.Length > 0 && args[0] == "figures")
    return Ludo.Bench.RoadFigures.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
