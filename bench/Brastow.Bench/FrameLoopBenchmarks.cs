using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brastow.Engine;

namespace Brastow.Bench;

/// <summary>
/// One steady-state frame of the engine loop: a scene of N components doing a small per-frame update
/// and 100 routines waiting on game time. The empty case gives the loop's fixed cost.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    [Params(0, 1000)]
    public int Components { get; set; }

    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void Update()
        {
            Angle += 90f * Time.deltaTime;
            transform.localPosition = new Vector3(MathF.Sin(Angle), 0f, 0f);
        }
    }

    private sealed class Waiter : Component
    {
        protected override void Start()
        {
            for (var i = 0; i < 10; i++) StartCoroutine(Wait());
        }

        private static IEnumerator Wait()
        {
            yield return new WaitForSeconds(1e9f);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        ProcessState.Reset();
        var root = new GameObject("root");
        for (var i = 0; i < Components; i++) new GameObject("spinner", root).AddComponent<Spinner>();
        for (var i = 0; i < 10; i++) new GameObject("waiter").AddComponent<Waiter>();
        // Warm the loop: starts, first-frame work and list growth happen here, not in the measured frames.
        for (var i = 0; i < 5; i++) FrameLoop.Step(1.0 / 60.0);
        if (Routines.Count != 100) throw new InvalidOperationException($"expected 100 waiting routines, got {Routines.Count}");
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1.0 / 60.0);

    [GlobalCleanup]
    public void Cleanup() => ProcessState.Reset();
}
