namespace Squeaky.Platform.Painting;

/// <summary>
/// The share of a mask's surface whose alpha is above a threshold, weighted by the area each texel stands for.
/// The mask adjusts it on every write, so reading <see cref="Ratio"/> costs nothing.
/// </summary>
public sealed class AlphaCoverage
{
    private readonly DirtMask _mask;
    private readonly long _totalWeight;

    /// <summary>
    /// Attaches to the mask (at most eight counters per mask); a texel counts when alpha / 255 is above
    /// <paramref name="threshold"/>.
    /// </summary>
    public AlphaCoverage(DirtMask mask, float threshold = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (float.IsNaN(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold));
        _mask = mask;
        _totalWeight = mask.Map.TotalWeight;
        Threshold = Math.Clamp(threshold, 0f, 1f);
        Level = (int)MathF.Floor(Threshold * 255f);
        Recount();
        mask.Attach(this);
    }

    public float Threshold { get; }

    /// <summary>Weighted share in [0, 1] of covered texels above the threshold; 0 when nothing is covered.</summary>
    public float Ratio => _totalWeight == 0 ? 0f : (float)((double)AboveWeight / _totalWeight);

    /// <summary>The alpha byte a texel must exceed to count.</summary>
    internal int Level { get; }

    internal long AboveWeight { get; private set; }

    /// <summary>Counts every covered texel of the texture again and returns the ratio; for checks.</summary>
    public float Recount()
    {
        var map = _mask.Map;
        var bytes = _mask.Bytes;
        var pixels = map.Pixel;
        var weights = map.Weight;
        long above = 0;
        for (var s = 0; s < map.CoveredCount; s++)
            if (bytes[pixels[s] * 4 + 3] > Level) above += weights[s];
        AboveWeight = above;
        return Ratio;
    }

    /// <summary>Stops following the mask's writes.</summary>
    public void Detach() => _mask.Detach(this);

    internal void Add(long weight) => AboveWeight += weight;

    internal void Reset(byte alpha) => AboveWeight = alpha > Level ? _totalWeight : 0;
}
