using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>A gauge: a value between a minimum and a maximum, shown by a fill rectangle that grows from the left.</summary>
public sealed class Slider : Component
{
    public float minValue;
    public float maxValue = 1f;
    public float value;

    /// <summary>The rectangle whose width follows the value.</summary>
    public UIRect? fillRect;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Value = this.value; }
    }

    /// <summary>Clamped to the range, as a gauge shows it.</summary>
    public float Value
    {
        get => value;
        set => this.value = maxValue >= minValue ? Math.Clamp(value, minValue, maxValue) : minValue;
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;
}
