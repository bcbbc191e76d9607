using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>
/// Once a scene has settled, a frame of the real game allocates nothing on the main thread, so a long
/// session never stops for a collection.
/// </summary>
public sealed class SteadyFrameTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brastow-steady-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("MainMenu")]
    [InlineData("AdsShowcase")]
    [InlineData("StoreShowcase")]
    [InlineData(Brastow.Tools.Showcase.RateShowcase.SceneName)]
    [InlineData(Brastow.Tools.Showcase.WidgetsShowcase.SceneName)]
    [InlineData(Brastow.Tools.Showcase.WorldShowcase.SceneName)]
    [InlineData(Brastow.Tools.Showcase.BodyShowcase.SceneName)]
    public void A_thousand_steady_frames_allocate_nothing(string scene)
    {
        var log = ProcessState.ResetForTest();
        Boot.Start(new LaunchOptions { Headless = true, DataDir = _dir, Scene = scene });
        var host = new HeadlessHost();
        // Settling: the first frames start the components, fade the screens in and fill the caches; the one-off
        // retention check runs 10 s after start.
        host.RunFrames(780);
        // The store sets up on a worker and the ad service reports from a thread of its own: on a busy machine
        // their answers may come only now, even for something the frames before did, so they are let in first
        // and the next frame takes what they posted.
        if (Brastow.StandIns.StorePurchasing.Service is Brastow.StandIns.LocalStore store)
        {
            Assert.True(store.WaitForWorkers(TimeSpan.FromSeconds(20)));
            Assert.True(host.RunUntil(() => store.pendingReports == 0, 3600));
        }
        if (Brastow.StandIns.AdMediation.Service is Brastow.StandIns.LocalAdMediation ads) Assert.True(ads.WaitForReports(TimeSpan.FromSeconds(20)));
        host.RunFrames(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);

        var bytes = 0L;
        var allocating = new List<string>();
        for (var i = 0; i < 1000; i++)
        {
            host.Frame();
            bytes += host.LastFrameAllocated;
            // Noted between frames, so the note is not counted; it says when, for a failure seen once in a while.
            if (host.LastFrameAllocated != 0) allocating.Add($"frame {i}: {host.LastFrameAllocated} B, {MainThread.PendingCount} posts waiting");
        }
        Boot.Stop();

        Assert.True(bytes == 0 && allocating.Count == 0, $"{bytes} B in {allocating.Count} frames: {string.Join("; ", allocating.Take(5))}");
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("allocated memory", StringComparison.Ordinal));
    }

    [Fact]
    public void Frames_that_keep_allocating_are_reported_once()
    {
        var log = ProcessState.ResetForTest();
        var host = new HeadlessHost();
        new GameObject("leak").AddComponent<Leak>();
        host.RunFrames(AllocationWatch.Threshold - 1);
        Assert.DoesNotContain(log.Messages(LogLevel.Warning), m => m.Contains("allocated memory", StringComparison.Ordinal));
        host.RunFrames(AllocationWatch.Threshold * 2);
        Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("A headless frame allocated memory", StringComparison.Ordinal));
    }

    private sealed class Leak : Component
    {
        public object? Last;
        protected override void Update() => Last = new byte[16];
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}
