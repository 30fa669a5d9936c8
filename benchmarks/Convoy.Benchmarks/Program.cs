using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/Convoy.Benchmarks -- --filter '*'
// (a class or method name in place of '*' runs only that benchmark)
BenchmarkSwitcher.FromAssembly(typeof(Convoy.Benchmarks.GamePlayBenchmarks).Assembly).Run(args);
