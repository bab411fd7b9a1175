using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>
/// A point of a profile curve in the half-plane of (distance from the Y axis, height), with the outward unit normal
/// in that plane. A radius of zero marks a pole.
/// </summary>
internal readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal)
{
    public bool IsPole => Radius == 0;
}
