using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>One side of a box: its outward normal and the in-plane axes that u and v follow (U × V = Normal).</summary>
internal readonly record struct BoxFace(Vector3 Normal, Vector3 U, Vector3 V)
{
    private static readonly BoxFace[] Faces =
    [
        new(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        new(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        new(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        new(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        new(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        new(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public static ReadOnlySpan<BoxFace> All => Faces;

    /// <summary>The face's width along U and height along V for a box of the given size.</summary>
    public Vector2 Extent(Vector3 size) => new(Vector3.Dot(Vector3.Abs(U), size), Vector3.Dot(Vector3.Abs(V), size));

    /// <summary>The distance from the box's centre to this face.</summary>
    public float Depth(Vector3 size) => Vector3.Dot(Vector3.Abs(Normal), size) * 0.5f;
}
