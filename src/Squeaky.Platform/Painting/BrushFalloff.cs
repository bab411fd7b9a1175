using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Squeaky.Platform.Painting;

/// <summary>
/// How strongly a brush paints at a distance: fully up to hardness * radius, then a smoothstep fade to nothing
/// at the radius; the new alpha moves from the old one towards the target by that weight times the strength,
/// rounded to nearest (ties to even) but by at least one step, so weak strokes repeated over the same spot
/// still reach the target. Each texel's dirt kind scales the strength by that kind's bite; a kind the brush
/// cannot bite at all keeps its texels as they are.
/// </summary>
internal readonly struct BrushFalloff
{
    private readonly Vector128<float> _radius;
    private readonly Vector128<float> _innerSquared;
    private readonly Vector128<float> _inverseFade;
    private readonly Vector128<float> _strength;
    private readonly Vector128<int> _target;

    private BrushFalloff(float radius, float hardness, Vector4 strength, byte target)
    {
        Radius = radius;
        RadiusSquared = radius * radius;
        var inner = hardness * radius;
        CoreRadius = hardness >= 1f ? radius : inner;
        Target = target;
        IsFullStrength = MathF.Min(MathF.Min(strength.X, strength.Y), MathF.Min(strength.Z, strength.W)) >= 1f;
        IsHard = hardness >= 1f;
        _radius = Vector128.Create(radius);
        _innerSquared = Vector128.Create(hardness >= 1f ? RadiusSquared : inner * inner);
        _inverseFade = Vector128.Create(hardness >= 1f ? 0f : 1f / (radius - inner));
        _strength = strength.AsVector128();
        _target = Vector128.Create((int)target);
    }

    public float Radius { get; }
    public float RadiusSquared { get; }

    /// <summary>Up to this distance the brush paints at full weight.</summary>
    public float CoreRadius { get; }

    public byte Target { get; }

    /// <summary>At full weight a texel of any kind goes straight to the target.</summary>
    public bool IsFullStrength { get; }

    /// <summary>No fade: every texel within the radius gets the full weight.</summary>
    public bool IsHard { get; }

    /// <summary>
    /// False when the brush would paint nothing: no radius, no hardness, no strength, or no bite on any kind.
    /// <paramref name="bite"/> holds, per dirt kind 0 to 3, the share of the strength that reaches that kind.
    /// </summary>
    public static bool TryCreate(float radius, float hardness, float strength, Vector4 bite, byte target,
        out BrushFalloff falloff)
    {
        falloff = default;
        if (!(radius > 0f) || !float.IsFinite(radius) || !(hardness > 0f) || !(strength > 0f)) return false;
        // NaN bites count as none; each kind's strength stays within 0 to 1.
        var perKind = Vector4.Clamp(Vector4.Min(new Vector4(strength), Vector4.One) * SafeBite(bite), Vector4.Zero, Vector4.One);
        if (perKind == Vector4.Zero) return false;
        falloff = new BrushFalloff(radius, MathF.Min(hardness, 1f), perKind, target);
        return true;

        static Vector4 SafeBite(Vector4 b) => new(Finite(b.X), Finite(b.Y), Finite(b.Z), Finite(b.W));
        static float Finite(float v) => float.IsFinite(v) ? v : 0f;
    }

    /// <summary>The lanes of <paramref name="inside"/> not yet at the target.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<int> Pending(Vector128<int> alpha, Vector128<int> inside) =>
        inside & ~Vector128.Equals(alpha, _target);

    /// <summary>
    /// New alphas for the lanes in <paramref name="inside"/>, each by the strength of its dirt kind
    /// (<paramref name="kinds"/>, 0 to 3); other lanes keep their old alpha.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<int> Apply(Vector128<int> alpha, Vector128<float> distanceSquared, Vector128<int> inside,
        Vector128<int> kinds)
    {
        var difference = _target - alpha;
        var strength = Vector128.Shuffle(_strength, kinds);
        inside &= ~Vector128.Equals(strength, Vector128<float>.Zero).AsInt32();
        var amount = strength;
        var fading = Vector128.GreaterThan(distanceSquared, _innerSquared).AsInt32() & inside;
        if (fading != Vector128<int>.Zero)
        {
            var t = (_radius - Vector128.Sqrt(distanceSquared)) * _inverseFade;
            var smooth = t * t * (Vector128.Create(3f) - Vector128.Create(2f) * t);
            amount = Vector128.ConditionalSelect(fading.AsSingle(), strength * smooth, strength);
            inside &= ~fading | Vector128.GreaterThan(t, Vector128<float>.Zero).AsInt32();
        }
        var step = Vector128.ConvertToInt32Native(Vector128.Round(Vector128.ConvertToSingle(difference) * amount));
        var towardsTarget = Vector128.ShiftRightArithmetic(difference, 31) | Vector128<int>.One;
        step = Vector128.ConditionalSelect(Vector128.Equals(step, Vector128<int>.Zero), towardsTarget, step);
        var moves = inside & ~Vector128.Equals(difference, Vector128<int>.Zero);
        return Vector128.ConditionalSelect(moves, alpha + step, alpha);
    }
}
