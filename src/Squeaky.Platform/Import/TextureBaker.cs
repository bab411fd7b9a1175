/*
 * Bakes a mesh's pictures and vertex colours into a single square texture. Bake loads one triangle
 * at a time into a Sink and hands it to the rasterizer, which reports texels with corner weights
 * to Sink.Add; that blends the corners' values and writes the pixel. The pixel and filled arrays
 * are shared by Bake, the sink and FillGutters, which must run last because it spreads colour
 * outward from the texels marked filled.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Import;

/// <summary>
/// Paints a model's look into one texture laid out by its final UVs: each texel takes the colour of the surface
/// point it stands for, from that piece's picture at its own coordinates (carried in the mesh's second UVs) or
/// from its plain colour. Texels around the charts take their neighbours' colour, so filtering at a chart's edge
/// does not pull in black.
/// </summary>
internal static class TextureBaker
{
    /// <summary>
    /// Each pass widens the charts by one texel, so this is also the gutter's greatest width in
    /// texels.
    /// </summary>
    private const int GutterPasses = 4;

    /// <summary>
    /// The mesh must carry second UVs and colours, and pieceOfTriangle needs an entry for each
    /// triangle, indexing into pieces.
    /// </summary>
    public static Texture2D Bake(string name, Mesh mesh, IReadOnlyList<ModelPiece> pieces, int[] pieceOfTriangle, int side)
    {
        var pixels = new byte[side * side * 4];
        var filled = new bool[side * side];
        // One sink serves the whole mesh: its arrays stay, while the corner values and picture are
        // replaced before each triangle.
        var sink = new Sink { Pixels = pixels, Filled = filled, Side = side };
        var uv = mesh.Uv;
        var source = mesh.Uv2!;
        var colors = mesh.Colors!;
        var indices = mesh.Indices;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            int a = indices[3 * t], b = indices[3 * t + 1], c = indices[3 * t + 2];
            var piece = pieces[pieceOfTriangle[t]];
            sink.Picture = piece.Texture;
            sink.Repeat = piece.RepeatTexture;
            (sink.SourceA, sink.SourceB, sink.SourceC) = (source[a], source[b], source[c]);
            (sink.ColorA, sink.ColorB, sink.ColorC) = (colors[a], colors[b], colors[c]);
            TexelRasterizer.Rasterize(uv[a], uv[b], uv[c], side, side, ref sink);
        }
        FillGutters(pixels, filled, side);
        return new Texture2D(name, side, side, pixels) { Repeat = false };
    }

    private static void FillGutters(byte[] pixels, bool[] filled, int side)
    {
        // Texels coloured in this pass are marked filled only after it ends. Marked at once, a
        // colour would run along the whole row in a single pass, as each texel would feed the one
        // to its right.
        var next = new List<int>();
        for (var pass = 0; pass < GutterPasses; pass++)
        {
            next.Clear();
            for (var y = 0; y < side; y++)
                for (var x = 0; x < side; x++)
                {
                    var at = y * side + x;
                    if (filled[at]) continue;
                    // The first filled neighbour wins, in the order left, right, previous row,
                    // next row; diagonals are not looked at, and the bounds tests stop rows from
                    // wrapping into each other.
                    var from = x > 0 && filled[at - 1] ? at - 1
                        : x + 1 < side && filled[at + 1] ? at + 1
                        : y > 0 && filled[at - side] ? at - side
                        : y + 1 < side && filled[at + side] ? at + side : -1;
                    if (from < 0) continue;
                    pixels.AsSpan(from * 4, 4).CopyTo(pixels.AsSpan(at * 4, 4));
                    next.Add(at);
                }
            // Nothing grew, so further passes would find nothing either.
            if (next.Count == 0) return;
            foreach (var at in next) filled[at] = true;
        }
    }

    private struct Sink : ITexelSink
    {
        public byte[] Pixels;
        public bool[] Filled;
        public int Side;
        public Picture? Picture;
        public bool Repeat;
        public Vector2 SourceA, SourceB, SourceC;
        public Color ColorA, ColorB, ColorC;

        /// <summary>
        /// Where triangles share a texel, the last one added keeps it.
        /// </summary>
        public readonly void Add(int x, int y, double weightA, double weightB, double weightC)
        {
            float wa = (float)weightA, wb = (float)weightB, wc = (float)weightC;
            var tint = new Color(
                ColorA.R * wa + ColorB.R * wb + ColorC.R * wc,
                ColorA.G * wa + ColorB.G * wb + ColorC.G * wc,
                ColorA.B * wa + ColorB.B * wb + ColorC.B * wc);
            if (Picture is not null)
            {
                var texel = Picture.Sample(SourceA * wa + SourceB * wb + SourceC * wc, Repeat);
                // The vertex colour multiplies the picture, so white leaves it unchanged. The
                // picture's alpha is not used: baked texels are opaque.
                tint = new Color(tint.R * texel.R, tint.G * texel.G, tint.B * texel.B);
            }
            var at = y * Side + x;
            Pixels[at * 4] = ToByte(tint.R);
            Pixels[at * 4 + 1] = ToByte(tint.G);
            Pixels[at * 4 + 2] = ToByte(tint.B);
            Pixels[at * 4 + 3] = 255;
            Filled[at] = true;
        }

        /// <summary>
        /// Clamped after rounding, so a blend slightly outside 0 to 1 saturates instead of
        /// wrapping: 1.2 becomes 306, then 255.
        /// </summary>
        private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255), 0, 255);
    }
}
