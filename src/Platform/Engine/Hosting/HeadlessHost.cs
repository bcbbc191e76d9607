namespace Brastow.Engine;

/// <summary>
/// Runs the frame loop without a window at a fixed step (1/60 s unless told otherwise). Used by tests
/// and by <c>brastow --headless</c>.
/// </summary>
public sealed class HeadlessHost(double step = 1.0 / 60.0)
{
    public double Step { get; } = step;

    /// <summary>Warns once when frames keep allocating on the main thread (a steady frame allocates nothing).</summary>
    public AllocationWatch Allocations { get; } = new("A headless frame");

    /// <summary>Bytes the last frame allocated on the main thread's managed heap.</summary>
    public long LastFrameAllocated { get; private set; }

    /// <summary>
    /// When set, every frame first moves the engine's date clock (a <see cref="ManualClock"/> in
    /// <see cref="Brastow.Engine.Clock.Current"/>) by <see cref="Step"/>, so dates follow the frames as they would in
    /// play and a test moves one clock, not two. A system clock is left alone.
    /// </summary>
    public bool MovesClock { get; set; }

    private double _clockSeconds;
    private long _clockTicks;

    public void Frame()
    {
        if (MovesClock && Clock.Current is ManualClock clock)
        {
            // Whole ticks from the running total, so 1/60 s steps do not drift.
            _clockSeconds += Step;
            var ticks = (long)Math.Round(_clockSeconds * TimeSpan.TicksPerSecond);
            clock.Advance(TimeSpan.FromTicks(ticks - _clockTicks));
            _clockTicks = ticks;
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        FrameLoop.Step(Step);
        LastFrameAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Allocations.Frame(LastFrameAllocated);
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs as many fixed frames as cover <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(double seconds) => RunFrames((int)Math.Ceiling(seconds / Step - 1e-9));

    /// <summary>Runs frames until the condition holds (checked before each frame); false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }
}

/// <summary>
/// Something a script can run the game with, one frame at a time: the headless host, or the window when a
/// tour drives it. Main thread.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Runs one frame of 1/60 s.</summary>
    void Frame();

    /// <summary>Runs one frame and saves its picture as a PNG at <paramref name="path"/> (headless: only noted).</summary>
    void Capture(string path);
}

/// <summary>Drives the headless host; captures are only recorded, there is nothing to draw.</summary>
public sealed class HeadlessDriver(HeadlessHost host) : IFrameDriver
{
    /// <summary>The paths asked for, in order.</summary>
    public List<string> Captures { get; } = new();

    /// <inheritdoc/>
    public void Frame() => host.Frame();

    /// <inheritdoc/>
    public void Capture(string path)
    {
        Captures.Add(path);
        host.Frame();
    }
}
