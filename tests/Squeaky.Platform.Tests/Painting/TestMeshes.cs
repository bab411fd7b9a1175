using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Painting;

/// <summary>Small meshes with layouts simple enough to count texels by hand.</summary>
internal static class TestMeshes
{
    /// <summary>A flat quad at z = 0 whose positions equal its UVs, split along the (min, max) diagonal.</summary>
    public static Mesh Quad(float uvMin = 0f, float uvMax = 1f)
    {
        Vector2[] uv = [new(uvMin, uvMin), new(uvMax, uvMin), new(uvMax, uvMax), new(uvMin, uvMax)];
        return new Mesh("quad", [.. uv.Select(t => new Vector3(t, 0f))], [.. uv.Select(_ => Vector3.UnitZ)], uv,
            [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>The unit quad as four triangles around its centre vertex.</summary>
    public static Mesh QuadFan()
    {
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0.5f, 0.5f)];
        return new Mesh("fan", [.. uv.Select(t => new Vector3(t, 0f))], [.. uv.Select(_ => Vector3.UnitZ)], uv,
            [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4]);
    }

    // +X, -X, +Y, -Y, +Z, -Z with tangent x bitangent = normal, so faces wind counter-clockwise from outside.
    private static readonly (Vector3 Normal, Vector3 Tangent, Vector3 Bitangent)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    public const int FaceCount = 6;
    public const int PositiveX = 0;
    public const int PositiveZ = 4;

    /// <summary>A unit cube centred at the origin, face k on UV cell (k mod 3, k div 3) of a 3 x 2 grid.</summary>
    public static Mesh CubeGrid() =>
        Cube("cube", k => (new Vector2(k % 3 / 3f, k / 3 / 2f), new Vector2(1f / 3, 0.5f)));

    /// <summary>A unit cube with every face on the whole UV square: the faces overlap.</summary>
    public static Mesh CubeSharedSquare() => Cube("cube-shared", _ => (Vector2.Zero, Vector2.One));

    /// <summary>A unit cube without UVs (all zero).</summary>
    public static Mesh CubeWithoutUv() => Cube("cube-no-uv", _ => (Vector2.Zero, Vector2.Zero));

    private static Mesh Cube(string name, Func<int, (Vector2 Min, Vector2 Size)> rect)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var indices = new List<int>();
        (float S, float T)[] corners = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
        for (var k = 0; k < Faces.Length; k++)
        {
            var (n, t, b) = Faces[k];
            var (min, size) = rect(k);
            var first = positions.Count;
            foreach (var (s, r) in corners)
            {
                positions.Add((n + s * t + r * b) * 0.5f);
                normals.Add(n);
                uv.Add(min + new Vector2((s + 1) / 2, (r + 1) / 2) * size);
            }
            indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        return new Mesh(name, [.. positions], [.. normals], [.. uv], [.. indices]);
    }

    /// <summary>The face of the cube a surface point lies on.</summary>
    public static int FaceOf(Vector3 p)
    {
        for (var k = 0; k < Faces.Length; k++)
            if (MathF.Abs(Vector3.Dot(p, Faces[k].Normal) - 0.5f) < 1e-4f) return k;
        throw new ArgumentException($"{p} is not on the cube.");
    }

    /// <summary>
    /// A unit sphere around the Y axis with latitude-longitude UVs: texels crowd towards the poles, so texel
    /// counts and surface area disagree there.
    /// </summary>
    public static Mesh UvSphere(int segments = 64, int rings = 32)
    {
        var positions = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var polar = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var azimuth = 2 * MathF.PI * s / segments;
                positions.Add(new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), -MathF.Cos(polar),
                    MathF.Sin(polar) * MathF.Sin(azimuth)));
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var indices = new List<int>();
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, b = a + 1, c = a + segments + 1, d = c + 1;
                if (r > 0) indices.AddRange([a, c, b]);
                if (r < rings - 1) indices.AddRange([b, c, d]);
            }
        }
        return new Mesh("uv-sphere", [.. positions], [.. positions], [.. uv], [.. indices]);
    }
}
