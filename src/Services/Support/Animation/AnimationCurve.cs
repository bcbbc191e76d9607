namespace Ostrel;

/// <summary>One point of an <see cref="AnimationCurve"/>: a time, a value and the slopes on either side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>
/// A curve through keyframes, smooth between them (cubic Hermite with the keys' slopes) and flat
/// beyond the first and last key. Used as an easing curve from 0..1 to a factor.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.time).ToArray();
    }

    public IReadOnlyList<Keyframe> keys => _keys;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending at rest.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].time) return _keys[0].value;
        var last = _keys[^1];
        if (time >= last.time) return last.value;
        var i = 1;
        while (_keys[i].time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.value + (t3 - 2 * t2 + t) * span * a.outTangent
             + (-2 * t3 + 3 * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }
}
