using BenchmarkDotNet.Running;

// Micro-benchmarks of the game's small hot paths, each with BenchmarkDotNet's memory diagnoser:
//   dotnet run -c Release --project bench/Sinkhole.Bench.Micro -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
