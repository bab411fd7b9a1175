/*
 * Builds a box as six separate vertex grids, one per entry of BoxFace.All, after packing all six
 * charts together so that each face knows its rectangle before its vertices are written.
 */
using System.Numerics;

namespace Squeaky.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>A flat-shaded box; each face is cut into <paramref name="segments"/> × <paramref name="segments"/> quads.</summary>
    public static Mesh Box(Vector3 size, int segments = 1)
    {
        RequirePositive(size, nameof(size));
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);

        var faces = BoxFace.All;
        Span<Vector2> charts = stackalloc Vector2[faces.Length];
        Span<UvRect> rects = stackalloc UvRect[faces.Length];
        for (var f = 0; f < faces.Length; f++) charts[f] = faces[f].Extent(size);
        UvLayout.Pack(charts, rects);

        var side = segments + 1;
        // Faces share no vertices, so normals stay flat up to the edges; segments = 2 gives 6 × 9
        // = 54 vertices and 6 × 4 × 6 = 144 indices, and ToMesh throws if the writes don't fill
        // these counts.
        var writer = new MeshWriter(faces.Length * side * side, faces.Length * segments * segments * 6);
        for (var f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            var extent = charts[f];
            var centre = face.Normal * face.Depth(size);
            var first = writer.VertexCount;
            for (var row = 0; row < side; row++)
            {
                for (var column = 0; column < side; column++)
                {
                    var local = new Vector2((float)column / segments, (float)row / segments);
                    var position = centre + face.U * ((local.X - 0.5f) * extent.X) + face.V * ((local.Y - 0.5f) * extent.Y);
                    writer.AddVertex(position, face.Normal, rects[f].Map(local));
                }
            }
            // Rows follow V and columns U, and U × V = Normal, so the grid's winding faces
            // outward.
            writer.AddGrid(first, segments, segments);
        }
        return writer.ToMesh("box");
    }
}
