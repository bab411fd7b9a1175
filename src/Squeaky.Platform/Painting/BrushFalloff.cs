using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Painting;

/// <summary>
/// How strongly a brush paints at a distance: fully up to hardness * radius, then a smoothstep fade to nothing
/// at the radius; the new alpha moves from the old one towards the target by that weight times the strength,
/// rounded to nearest (ties to even) but by at least one step, so weak strokes repeated over the same spot
/// still reach the target.
/// </summary>
internal readonly struct BrushFalloff
{
    private readonly Vector128<float> _radius;
    private readonly Vector128<float> _innerSquared;
    private readonly Vector128<float> _inverseFade;
    private readonly Vector128<float> _strength;
    private readonly Vector128<int> _target;

    private BrushFalloff(float radius, float hardness, float strength, byte target)
    {
        Radius = radius;
        RadiusSquared = radius * radius;
        var inner = hardness * radius;
        CoreRadius = hardness >= 1f ? radius : inner;
        Target = target;
        IsFullStrength = strength >= 1f;
        IsHard = hardness >= 1f;
        _radius = Vector128.Create(radius);
        _innerSquared = Vector128.Create(hardness >= 1f ? RadiusSquared : inner * inner);
        _inverseFade = Vector128.Create(hardness >= 1f ? 0f : 1f / (radius - inner));
        _strength = Vector128.Create(strength);
        _target = Vector128.Create((int)target);
    }

    public float Radius { get; }
    public float RadiusSquared { get; }

    /// <summary>Up to this distance the brush paints at full weight.</summary>
    public float CoreRadius { get; }

    public byte Target { get; }

    /// <summary>At full weight a texel goes straight to the target.</summary>
    public bool IsFullStrength { get; }

    /// <summary>No fade: every texel within the radius gets the full weight.</summary>
    public bool IsHard { get; }

    /// <summary>False when the brush would paint nothing: no radius, no hardness or no strength.</summary>
    public static bool TryCreate(float radius, float hardness, float strength, byte target, out BrushFalloff falloff)
    {
        falloff = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !(hardness > 0f) || !(strength > 0f)) return false;
        falloff = new BrushFalloff(radius, MathF.Min(hardness, 1f), MathF.Min(strength, 1f), target);
        return true;
    }

    /// <summary>The lanes of <paramref name="inside"/> not yet at the target.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<int> Pending(Vector128<int> alpha, Vector128<int> inside) =>
        inside & ~Vector128.Equals(alpha, _target);

    /// <summary>New alphas for the lanes in <paramref name="inside"/>; other lanes keep their old alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<int> Apply(Vector128<int> alpha, Vector128<float> distanceSquared, Vector128<int> inside)
    {
        var difference = _target - alpha;
        var amount = _strength;
        var fading = Vector128.GreaterThan(distanceSquared, _innerSquared).AsInt32() & inside;
        if (fading != Vector128<int>.Zero)
        {
            var t = (_radius - Vector128.Sqrt(distanceSquared)) * _inverseFade;
            var smooth = t * t * (Vector128.Create(3f) - Vector128.Create(2f) * t);
            amount = Vector128.ConditionalSelect(fading.AsSingle(), _strength * smooth, _strength);
            inside &= ~fading | Vector128.GreaterThan(t, Vector128<float>.Zero).AsInt32();
        }
        var step = Vector128.ConvertToInt32Native(Vector128.Round(Vector128.ConvertToSingle(difference) * amount));
        var towardsTarget = Vector128.ShiftRightArithmetic(difference, 31) | Vector128<int>.One;
        step = Vector128.ConditionalSelect(Vector128.Equals(step, Vector128<int>.Zero), towardsTarget, step);
        var moves = inside & ~Vector128.Equals(difference, Vector128<int>.Zero);
        return Vector128.ConditionalSelect(moves, alpha + step, alpha);
    }
}
