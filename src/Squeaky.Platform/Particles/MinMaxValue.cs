using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

public enum MinMaxMode
{
    Constant,
    RandomBetweenTwoConstants,
}

/// <summary>A designer-set number: one constant, or drawn afresh between two constants each time it is used.</summary>
public struct MinMaxValue
{
    public MinMaxMode mode;
    public float constant;
    public float min;
    public float max;

    public MinMaxValue(float constant) => this.constant = constant;

    public MinMaxValue(float min, float max)
    {
        mode = MinMaxMode.RandomBetweenTwoConstants;
        this.min = min;
        this.max = max;
    }

    public static implicit operator MinMaxValue(float constant) => new(constant);

    /// <summary>The largest value it can give.</summary>
    public readonly float Max => mode == MinMaxMode.Constant ? constant : MathF.Max(min, max);

    /// <summary>Draws from <paramref name="random"/> only for a range, so constants leave the stream untouched.</summary>
    public readonly float Evaluate(WorldRandom random) =>
        mode == MinMaxMode.Constant ? constant : random.Range(min, max);
}
