/*
 * Looks up a colour by position from two independent key lists, one for red, green and blue and
 * one for opacity. The constructor rejects empty lists and NaN positions, then stores sorted
 * copies, and both lookups rely on that order. Evaluate clamps the position, runs the two lookups
 * and joins their results. Before the first key and after the last, the end value holds.
 */
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Curves;

/// <summary>
/// A colour ramp over positions 0 to 1, blended linearly; colour and opacity have keys of their own.
/// </summary>
public sealed class Gradient
{
    private readonly GradientColorKey[] _colorKeys;
    private readonly GradientAlphaKey[] _alphaKeys;

    /// <summary>Opaque white from end to end.</summary>
    public Gradient()
        : this([new(Color.White, 0f), new(Color.White, 1f)], [new(1f, 0f), new(1f, 1f)])
    {
    }

    public Gradient(ReadOnlySpan<GradientColorKey> colorKeys, ReadOnlySpan<GradientAlphaKey> alphaKeys)
    {
        if (colorKeys.IsEmpty) throw new ArgumentException("a gradient needs a colour key", nameof(colorKeys));
        if (alphaKeys.IsEmpty) throw new ArgumentException("a gradient needs an alpha key", nameof(alphaKeys));
        foreach (var key in colorKeys)
        {
            if (float.IsNaN(key.Position)) throw new ArgumentException($"a colour key has no position: {key}", nameof(colorKeys));
        }
        foreach (var key in alphaKeys)
        {
            if (float.IsNaN(key.Position)) throw new ArgumentException($"an alpha key has no position: {key}", nameof(alphaKeys));
        }
        // The sort is stable, so keys sharing a position keep the order given, which decides the
        // two sides of the step.
        _colorKeys = [.. colorKeys.ToArray().OrderBy(k => k.Position)];
        _alphaKeys = [.. alphaKeys.ToArray().OrderBy(k => k.Position)];
    }

    /// <summary>From <paramref name="a"/> at 0 to <paramref name="b"/> at 1, opacity included.</summary>
    public static Gradient TwoColor(Color a, Color b) =>
        new([new(a, 0f), new(b, 1f)], [new(a.A, 0f), new(b.A, 1f)]);

    public Color Evaluate(float position)
    {
        // Written so that NaN lands on 0 as well.
        position = position > 0f ? MathF.Min(position, 1f) : 0f;
        var rgb = EvaluateColor(position);
        // Replaces whatever alpha the colour keys carried.
        return rgb with { A = EvaluateAlpha(position) };
    }

    private Color EvaluateColor(float position)
    {
        var keys = _colorKeys;
        if (position <= keys[0].Position) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (position < keys[i].Position)
            {
                // The position is at or past key i - 1 and strictly before key i, so the divisor
                // is above zero even when other keys share a position.
                var t = (position - keys[i - 1].Position) / (keys[i].Position - keys[i - 1].Position);
                return Color.Lerp(keys[i - 1].Color, keys[i].Color, t);
            }
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float position)
    {
        var keys = _alphaKeys;
        if (position <= keys[0].Position) return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (position < keys[i].Position)
            {
                // With alpha 1 at 0 and 0 at 0.5, position 0.25 gives t = 0.5 and alpha 0.5.
                var t = (position - keys[i - 1].Position) / (keys[i].Position - keys[i - 1].Position);
                return keys[i - 1].Alpha + (keys[i].Alpha - keys[i - 1].Alpha) * t;
            }
        }
        return keys[^1].Alpha;
    }
}
