using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "fight")
{
    // The fight's cost split into AI, physics and the rest (a plain timed run, not BenchmarkDotNet).
    Brastow.Bench.FightScene.RunSplit(Console.Out);
    return;
}
if (args.Length > 0 && args[0] == "levels")
{
    // Level file to first frame, each level and the arena (a plain timed run, not BenchmarkDotNet).
    Brastow.Bench.LevelLoad.Run(Console.Out);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Brastow.Bench.FrameLoopBenchmarks).Assembly).Run(args);
