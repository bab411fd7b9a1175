/*
 * Builds a closed, rippled sphere mesh in one pass over vertices and one over triangles. Rings
 * strictly between the poles come first, row by row, and the two pole vertices take the last
 * slots; the index loop relies on that layout. With 144 around and 70 rings this gives 9,938
 * vertices and 19,872 triangles.
 */
using System.Numerics;
using Squeaky.Platform.Rendering;

namespace Squeaky.Benchmarks.Particles;

/// <summary>A lumpy ball like a scanned prop: a latitude-longitude sphere with ripples in its radius.</summary>
internal static class BumpySphere
{
    /// <summary>2 · <paramref name="around"/> · (<paramref name="rings"/> − 1) triangles.</summary>
    public static Mesh Build(float radius, int around, int rings)
    {
        var vertexCount = around * (rings - 1) + 2;
        var positions = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uv = new Vector2[vertexCount];
        var top = vertexCount - 2;
        var bottom = vertexCount - 1;
        for (var ring = 1; ring < rings; ring++)
        {
            var polar = MathF.PI * ring / rings;
            for (var i = 0; i < around; i++)
            {
                var azimuth = 2f * MathF.PI * i / around;
                var direction = new Vector3(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));
                // The ripples add at most 0.09, so the distance stays within 0.91 to 1.09 of the
                // radius. Whole multiples of the azimuth make the surface meet itself where the
                // circle closes.
                var bump = 1f + 0.06f * MathF.Sin(7f * azimuth) * MathF.Sin(5f * polar) + 0.03f * MathF.Sin(17f * polar + 11f * azimuth);
                var v = (ring - 1) * around + i;
                positions[v] = direction * (radius * bump);
                // The smooth sphere's direction, not the slope of the ripples.
                normals[v] = direction;
                uv[v] = new Vector2((float)i / around, (float)ring / rings);
            }
        }
        positions[top] = new Vector3(0f, radius, 0f);
        normals[top] = Vector3.UnitY;
        positions[bottom] = new Vector3(0f, -radius, 0f);
        normals[bottom] = -Vector3.UnitY;
        uv[bottom] = Vector2.UnitY;

        var indices = new List<int>(6 * around * rings);
        for (var i = 0; i < around; i++)
        {
            // Wraps the last column to the first, so the seam shares vertices and leaves no gap.
            var next = (i + 1) % around;
            indices.AddRange([top, next, i]);
            var last = (rings - 2) * around;
            indices.AddRange([bottom, last + i, last + next]);
            for (var ring = 0; ring < rings - 2; ring++)
            {
                var a = ring * around + i;
                var b = ring * around + next;
                var c = a + around;
                var d = b + around;
                // Same winding as the pole fans: the right-handed normal points outwards.
                indices.AddRange([a, b, c, b, d, c]);
            }
        }
        return new Mesh("Bumpy sphere", positions, normals, uv, [.. indices]);
    }
}
