using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Shardcup.Bench.GameDataBenchmarks).Assembly).Run(args);
