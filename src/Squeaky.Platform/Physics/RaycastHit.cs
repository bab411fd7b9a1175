using System.Numerics;

namespace Squeaky.Platform.Physics;

/// <summary>Where a ray met a collider. Triangle data is set for mesh colliders only (else -1 and zero).</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public int TriangleIndex;
    public Vector2 Barycentric;
    public Vector2 TextureCoord;
}
