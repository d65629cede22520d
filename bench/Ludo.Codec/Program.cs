// Prints the codec table for its one command; otherwise shows the usage and exits with 1.
if (args.Length > 0 && args[0] == Ludo.Bench.CodecFigures.TableCommand)
    return Ludo.Bench.CodecFigures.Table(args);
Console.WriteLine($"usage: Ludo.Codec {Ludo.Bench.CodecFigures.TableCommand} [rounds]");
return 1;
