namespace Brastow.Engine;

/// <summary>
/// Notices code that allocates every frame (a string built per call, a list rebuilt per frame, a lambda
/// capturing a local): after <see cref="Threshold"/> allocating frames in a row it logs one warning. One-off
/// allocations, such as the first use of a new text or a scene load, do not count. Main thread.
/// </summary>
/// <param name="what">What is measured, as the warning names it ("Drawing", "A headless frame").</param>
public sealed class AllocationWatch(string what = "Drawing")
{
    public const int Threshold = 60;

    private int _run;

    public bool Warned { get; private set; }

    public void Frame(long allocatedBytes)
    {
        if (allocatedBytes <= 0)
        {
            _run = 0;
            return;
        }
        if (++_run < Threshold || Warned) return;
        Warned = true;
        Log.Warning($"{what} allocated memory in {Threshold} frames in a row ({allocatedBytes} bytes in the last one).");
    }
}
