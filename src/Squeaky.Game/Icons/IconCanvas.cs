using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Icons;

/// <summary>
/// A square picture painted from signed distance shapes in unit coordinates (0..1, y up, row 0 at the bottom),
/// each layer anti-aliased over one pixel and laid over the ones before.
/// </summary>
internal sealed class IconCanvas
{
    private readonly int _size;
    private readonly Vector4[] _pixels;

    public IconCanvas(int size, Color edge)
    {
        _size = size;
        _pixels = new Vector4[size * size];
        // Clear pixels keep the edge colour, so bilinear filtering at the rim does not darken towards black.
        Array.Fill(_pixels, new Vector4(edge.R, edge.G, edge.B, 0f));
    }

    /// <summary>Paints where the distance is below zero, in one colour.</summary>
    public void Fill(Func<Vector2, float> distance, Color color) => Fill(distance, _ => color);

    /// <summary>Paints where the distance is below zero, the colour chosen per point (for gradients).</summary>
    public void Fill(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        var pixel = 1f / _size;
        for (var y = 0; y < _size; y++)
        for (var x = 0; x < _size; x++)
        {
            var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
            var coverage = Math.Clamp(0.5f - distance(p) / pixel, 0f, 1f);
            if (coverage <= 0f) continue;
            var c = color(p);
            var a = c.A * coverage;
            ref var dst = ref _pixels[y * _size + x];
            var outA = a + dst.W * (1f - a);
            var rgb = outA > 0f
                ? (new Vector3(c.R, c.G, c.B) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA
                : new Vector3(dst.X, dst.Y, dst.Z);
            dst = new Vector4(rgb, outA);
        }
    }

    /// <summary>A shape with an outline of the given width around it.</summary>
    public void FillOutlined(Func<Vector2, float> distance, Color fill, Color outline, float outlineWidth)
    {
        Fill(p => distance(p) - outlineWidth, outline);
        Fill(distance, fill);
    }

    public Texture2D ToTexture(string name)
    {
        var bytes = new byte[_size * _size * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var p = Vector4.Clamp(_pixels[i], Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
            bytes[i * 4] = (byte)p.X;
            bytes[i * 4 + 1] = (byte)p.Y;
            bytes[i * 4 + 2] = (byte)p.Z;
            bytes[i * 4 + 3] = (byte)p.W;
        }
        return new Texture2D(name, _size, _size, bytes) { Repeat = false };
    }
}
