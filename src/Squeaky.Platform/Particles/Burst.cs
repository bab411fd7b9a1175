using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

/// <summary>
/// A batch of particles at <see cref="time"/> seconds into the emitter's cycle, repeated every
/// <see cref="repeatInterval"/> seconds up to <see cref="cycleCount"/> times (0: for the whole cycle).
/// </summary>
public struct Burst
{
    public float time;
    public MinMaxValue count;
    public int cycleCount = 1;
    public float repeatInterval = 0.01f;

    /// <summary>The chance, 0 to 1, that each repeat fires.</summary>
    public float probability = 1f;

    public Burst() { }

    public Burst(float time, MinMaxValue count, int cycleCount = 1, float repeatInterval = 0.01f, float probability = 1f)
    {
        this.time = time;
        this.count = count;
        this.cycleCount = cycleCount;
        this.repeatInterval = repeatInterval;
        this.probability = probability;
    }

    /// <summary>A whole number of particles; a range gives each whole number from min to max with the same chance.</summary>
    internal readonly int RollCount(WorldRandom random)
    {
        if (count.mode == MinMaxMode.Constant) return Math.Max(0, (int)MathF.Round(count.constant));
        var low = (int)MathF.Round(MathF.Min(count.min, count.max));
        var high = (int)MathF.Round(MathF.Max(count.min, count.max));
        return Math.Max(0, random.Range(low, high + 1));
    }
}
