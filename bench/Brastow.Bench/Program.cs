using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Brastow.Bench.FrameLoopBenchmarks).Assembly).Run(args);
