using BenchmarkDotNet.Running;
using Shardcup.Bench.Report;

// "report" measures every figure the project tracks and writes bench/results.json and bench/RESULTS.md;
// anything else goes to BenchmarkDotNet (e.g. --filter '*GameData*' for the detailed statistics).
if (args.Length > 0 && args[0] == "report") return FigureReport.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Shardcup.Bench.GameDataBenchmarks).Assembly).Run(args);
return 0;
