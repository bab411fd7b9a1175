namespace Squeaky.Platform.Curves;

/// <summary>
/// A keyframed curve: cubic Hermite segments between neighbouring keys, holding the end values outside them.
/// </summary>
public sealed class Curve
{
    private readonly Keyframe[] _keys;

    public Curve(params ReadOnlySpan<Keyframe> keys)
    {
        foreach (var key in keys)
        {
            if (float.IsNaN(key.Time) || float.IsNaN(key.Value) || float.IsNaN(key.InTangent) || float.IsNaN(key.OutTangent))
                throw new ArgumentException($"a curve key holds NaN: {key}", nameof(keys));
        }
        // A stable sort, so keys that share a time keep their order and make a clean step.
        _keys = [.. keys.ToArray().OrderBy(k => k.Time)];
    }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>A straight line through two points; flat outside them.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t1 < t0) (t0, v0, t1, v1) = (t1, v1, t0, v0);
        // Two keys at one time have no slope between them: the curve steps there.
        var slope = t1 > t0 ? (v1 - v0) / (t1 - t0) : 0f;
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    public static Curve Constant(float value) => new(new Keyframe(0f, value, 0f, 0f));

    /// <summary>
    /// Keys through the points whose tangents follow the straight lines to their neighbours, so points on one
    /// line give that line.
    /// </summary>
    public static Curve FromPoints(params (float time, float value)[] points)
    {
        var sorted = points.OrderBy(p => p.time).ToArray();
        for (var i = 1; i < sorted.Length; i++)
        {
            if (sorted[i].time == sorted[i - 1].time)
                throw new ArgumentException($"two points share the time {sorted[i].time}", nameof(points));
        }
        var keys = new Keyframe[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            var inTangent = i > 0 ? Slope(sorted[i - 1], sorted[i]) : 0f;
            var outTangent = i < sorted.Length - 1 ? Slope(sorted[i], sorted[i + 1]) : 0f;
            keys[i] = new Keyframe(sorted[i].time, sorted[i].value, inTangent, outTangent);
        }
        return new Curve(keys);

        static float Slope((float time, float value) a, (float time, float value) b) => (b.value - a.value) / (b.time - a.time);
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return float.NaN;
        if (time <= keys[0].Time) return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        // The last key at or before the time; the next key is then strictly after it.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Hermite(in Keyframe k0, in Keyframe k1, float time)
    {
        var span = k1.Time - k0.Time;
        var s = (time - k0.Time) / span;
        var m0 = span * k0.OutTangent;
        var m1 = span * k1.InTangent;
        var rise = k1.Value - k0.Value;
        // The Hermite basis expanded in powers of s; for a straight line the higher terms cancel to exactly zero.
        return k0.Value + s * (m0 + s * ((3f * rise - 2f * m0 - m1) + s * (m0 + m1 - 2f * rise)));
    }
}
