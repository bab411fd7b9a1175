using System.Numerics;

namespace Squeaky.Platform.Physics;

/// <summary>
/// A ray hit on a <see cref="TriangleBvh"/>. <see cref="TriangleIndex"/> is the triangle's index in the source mesh
/// (index-buffer offset / 3); the hit point is (1 − u − v)·v0 + u·v1 + v·v2 with (u, v) = <see cref="Barycentric"/>;
/// <see cref="Normal"/> is the unit face normal turned against the ray.
/// </summary>
internal readonly record struct BvhHit(float Distance, int TriangleIndex, Vector2 Barycentric, Vector3 Normal);
