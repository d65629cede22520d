// "reference-plain" or "reference-window" (the default): see References.
return Ludo.Bench.References.Run(args.Length > 0 ? args[0] : Ludo.Bench.References.Window);
