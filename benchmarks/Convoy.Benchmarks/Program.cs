using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/Convoy.Benchmarks -- --filter '*'
// (a class or method name in place of '*' runs only that benchmark)
// dotnet run -c Release --project benchmarks/Convoy.Benchmarks -- --playthroughs [--rounds N] [--parking]
// plays the twenty Classic levels in one process and prints each one's speed and outcome.
// dotnet run -c Release --project benchmarks/Convoy.Benchmarks -- --frame-parts [levels] [--frames N]
// times a headless GamePlay frame part by part while the autopilot drives.
if (args.Length > 0 && args[0] == "--frame-parts") return Convoy.Benchmarks.FramePartsRun.Run(args[1..]);
if (args.Length > 0 && args[0] == "--playthroughs") return Convoy.Benchmarks.Playthroughs.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Convoy.Benchmarks.GamePlayBenchmarks).Assembly).Run(args);
return 0;
