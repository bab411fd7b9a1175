using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Physics;

/// <summary>
/// An infinite plane: the points x with Dot(<see cref="Normal"/>, x) + <see cref="Distance"/> = 0. The normal is
/// unit length, so <see cref="Distance"/> is the signed distance from the world origin to the plane, measured
/// against the normal.
/// </summary>
public readonly struct Plane
{
    // Below this cosine between the ray and the plane the hit would be numerically meaningless; treat it as parallel.
    private const float ParallelCosine = 1e-6f;

    public Plane(Vector3 normal, Vector3 point)
    {
        Normal = UnitNormal(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Plane(Vector3 normal, float distance)
    {
        Normal = UnitNormal(normal);
        Distance = distance;
    }

    public Vector3 Normal { get; }

    public float Distance { get; }

    /// <summary>
    /// Intersects the ray with the plane from either side. A ray parallel to the plane, or one whose crossing lies
    /// behind its origin, misses: the result is false and <paramref name="enter"/> is 0. An origin on the plane
    /// hits at distance 0.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var alignment = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(alignment) < ParallelCosine)
        {
            enter = 0f;
            return false;
        }
        var distance = -(Vector3.Dot(Normal, ray.Origin) + Distance) / alignment;
        if (!(distance >= 0f))
        {
            enter = 0f;
            return false;
        }
        enter = distance;
        return true;
    }

    private static Vector3 UnitNormal(Vector3 normal)
    {
        var lengthSquared = normal.LengthSquared();
        if (!(lengthSquared > 0f) || float.IsPositiveInfinity(lengthSquared))
            throw new ArgumentException($"A plane needs a finite, non-zero normal, not {normal}.", nameof(normal));
        return normal / MathF.Sqrt(lengthSquared);
    }
}
