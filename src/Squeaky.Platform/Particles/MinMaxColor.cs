using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

/// <summary>A designer-set colour: one constant, or a random blend between two colours each time it is used.</summary>
public struct MinMaxColor
{
    public MinMaxMode mode;
    public Color constant;
    public Color min;
    public Color max;

    public MinMaxColor(Color constant) => this.constant = constant;

    public MinMaxColor(Color min, Color max)
    {
        mode = MinMaxMode.RandomBetweenTwoConstants;
        this.min = min;
        this.max = max;
    }

    public static implicit operator MinMaxColor(Color constant) => new(constant);

    public readonly Color Evaluate(WorldRandom random) =>
        mode == MinMaxMode.Constant ? constant : Color.Lerp(min, max, random.Value());
}
