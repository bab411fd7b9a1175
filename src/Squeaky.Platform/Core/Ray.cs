using System.Numerics;

namespace Squeaky.Platform.Core;

/// <summary>
/// A half-line from <see cref="Origin"/> along <see cref="Direction"/>. Every cast treats the direction as unit length,
/// so hit distances are world units; build rays through <see cref="Create"/> when the direction is not normalised yet.
/// </summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>A ray whose direction is <paramref name="direction"/> scaled to unit length.</summary>
    public static Ray Create(Vector3 origin, Vector3 direction)
    {
        var lengthSquared = direction.LengthSquared();
        if (!(lengthSquared > 0f) || float.IsPositiveInfinity(lengthSquared))
            throw new ArgumentException($"A ray needs a finite, non-zero direction, not {direction}.", nameof(direction));
        return new Ray(origin, direction / MathF.Sqrt(lengthSquared));
    }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
