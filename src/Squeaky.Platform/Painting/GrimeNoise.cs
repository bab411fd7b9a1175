using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>
/// The grime layer's picture: tiling value noise in a few octaves, brown and blotchy, with darker wet
/// streaks. Made once from a fixed seed, so every run looks the same.
/// </summary>
public static class GrimeNoise
{
    private const int Size = 256;

    private static readonly Lazy<Texture2D> Made = new(() => Create(Size, seed: 7));

    public static Texture2D Shared => Made.Value;

    /// <summary>Starts making <see cref="Shared"/> on worker threads, so the first to use it finds it made.</summary>
    public static void MakeAhead() => LazyAhead.Start(Made);

    /// <summary>The picture; rows are made on several threads, each from its own coordinates only, so it never varies.</summary>
    public static Texture2D Create(int size, uint seed)
    {
        var pixels = new byte[size * size * 4];
        Parallel.For(0, size, y => FillRow(pixels, size, y, seed));
        return new Texture2D("grime-noise", size, size, pixels);
    }

    private static void FillRow(byte[] pixels, int size, int y, uint seed)
    {
        for (var x = 0; x < size; x++)
        {
            float u = (float)x / size, v = (float)y / size;
            var blotch = Fractal(u, v, 4, 4, seed);
            var grit = Fractal(u, v, 32, 2, seed + 11);
            var streak = Fractal(u * 0.5f, v * 3f, 6, 3, seed + 23);
            var shade = 0.55f + 0.35f * blotch + 0.15f * (grit - 0.5f) - 0.25f * MathF.Max(0, streak - 0.6f);
            var wet = MathF.Max(0, streak - 0.55f) * 2f;
            var i = (y * size + x) * 4;
            pixels[i] = ToByte(shade * (0.95f - 0.1f * wet));
            pixels[i + 1] = ToByte(shade * (0.80f - 0.1f * wet));
            pixels[i + 2] = ToByte(shade * (0.62f - 0.05f * wet));
            pixels[i + 3] = ToByte(wet); // alpha carries the wetness for the shader's shine
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static float Fractal(float u, float v, int baseCells, int octaves, uint seed)
    {
        float sum = 0, amplitude = 0.5f, total = 0;
        var cells = baseCells;
        for (var o = 0; o < octaves; o++)
        {
            // Cells is both scale and period, so u from 0 to 1 spans one whole period at every
            // octave.
            sum += amplitude * ValueNoise(u * cells, v * cells, cells, seed + (uint)o * 131);
            total += amplitude;
            amplitude *= 0.5f;
            cells *= 2;
        }
        // Dividing by the amplitudes used (0.9375 for four octaves) keeps the result in 0 to 1.
        return sum / total;
    }

    /// <summary>Smoothly interpolated lattice noise that wraps every <paramref name="period"/> cells.</summary>
    private static float ValueNoise(float x, float y, int period, uint seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Smoothstep flattens the slope at cell borders, which would otherwise show as creases.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The second modulo handles negative indices: with period 4, -1 becomes 3 and 4 becomes 0.
        float Lattice(int ix, int iy) => Hash((uint)((ix % period + period) % period), (uint)((iy % period + period) % period), seed);
        var top = Lattice(x0, y0) + (Lattice(x0 + 1, y0) - Lattice(x0, y0)) * fx;
        var bottom = Lattice(x0, y0 + 1) + (Lattice(x0 + 1, y0 + 1) - Lattice(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    private static float Hash(uint x, uint y, uint seed)
    {
        // Relies on unchecked uint wraparound.
        var h = x * 374761393u + y * 668265263u + seed * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }
}
