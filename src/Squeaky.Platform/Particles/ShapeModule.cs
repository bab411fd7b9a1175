using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

public enum EmitterShape
{
    Cone,
    Sphere,
    Box,
}

/// <summary>Where particles are born and which way they head, in the emitter's own space (+Z forward).</summary>
public sealed class ShapeModule
{
    public EmitterShape shapeType = EmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees; 0 is a straight jet.</summary>
    public float angle = 25f;

    /// <summary>Radius of the cone's base disc, or of the sphere.</summary>
    public float radius = 1f;

    /// <summary>Size of the box.</summary>
    public Vector3 size = Vector3.One;

    internal ShapeModule Copy() => (ShapeModule)MemberwiseClone();

    /// <summary>A birth point and a unit direction, both in the emitter's own space.</summary>
    internal void Sample(WorldRandom random, out Vector3 position, out Vector3 direction)
    {
        switch (shapeType)
        {
            case EmitterShape.Sphere:
            {
                direction = RandomUnitVector(random);
                position = direction * (radius * MathF.Cbrt(random.Value()));
                break;
            }
            case EmitterShape.Box:
            {
                position = new Vector3(random.Value() - 0.5f, random.Value() - 0.5f, random.Value() - 0.5f) * size;
                direction = Vector3.UnitZ;
                break;
            }
            default:
            {
                var discAngle = 2f * MathF.PI * random.Value();
                var discRadius = radius * MathF.Sqrt(random.Value());
                position = new Vector3(MathF.Cos(discAngle) * discRadius, MathF.Sin(discAngle) * discRadius, 0f);
                // Uniform over the spherical cap: the cosine of the tilt is uniform between cos(angle) and 1.
                var cosLimit = MathF.Cos(float.DegreesToRadians(Math.Clamp(angle, 0f, 180f)));
                var cosTilt = 1f - random.Value() * (1f - cosLimit);
                var sinTilt = MathF.Sqrt(MathF.Max(0f, 1f - cosTilt * cosTilt));
                var turn = 2f * MathF.PI * random.Value();
                direction = new Vector3(MathF.Cos(turn) * sinTilt, MathF.Sin(turn) * sinTilt, cosTilt);
                break;
            }
        }
    }

    private static Vector3 RandomUnitVector(WorldRandom random)
    {
        var z = 2f * random.Value() - 1f;
        var turn = 2f * MathF.PI * random.Value();
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(turn) * ring, MathF.Sin(turn) * ring, z);
    }
}
