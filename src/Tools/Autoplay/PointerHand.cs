using System.Numerics;
using Brastow.Kits;

namespace Brastow.Tools.Autoplay;

/// <summary>
/// The bot's mouse: a turn it wants becomes a pointer movement in whole counts, as a mouse reports it (x right,
/// y down the screen), with the player's sensitivity and invert-Y, and the look the controller gets is what the
/// mouse's own conversion makes of those counts. What a count cannot carry is kept for the next frame.
/// </summary>
internal sealed class PointerHand
{
    private Vector2 _carry;

    /// <summary>The pointer counts of the last movement (for tests and the log).</summary>
    public Vector2 lastCounts { get; private set; }

    /// <summary>The look for a turn of <paramref name="rightDegrees"/> to the right and <paramref name="upDegrees"/> up.</summary>
    public Vector2 Move(float rightDegrees, float upDegrees)
    {
        var want = KeyboardMouseInput.PointerFor(rightDegrees, upDegrees) + _carry;
        var counts = new Vector2(MathF.Round(want.X), MathF.Round(want.Y));
        _carry = want - counts;
        lastCounts = counts;
        return KeyboardMouseInput.LookFromPointer(counts);
    }
}
