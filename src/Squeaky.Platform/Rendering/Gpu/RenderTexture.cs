namespace Squeaky.Platform.Rendering.Gpu;

public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, red, green, blue and alpha.</summary>
    ARGB32,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// A square picture that lives on the GPU and that GPU work draws into. Creating one costs nothing on the GPU;
/// the device makes its storage on first use, starting from transparent black, and frees it on
/// <see cref="IGraphicsDevice.Release"/>. Its pixels never come back to the CPU except through
/// <see cref="IGraphicsDevice.ReadPixels"/>.
/// </summary>
public sealed class RenderTexture : ITexture
{
    public const int MaxSize = 8192;

    public RenderTexture(int width, int height, int depthBits, RenderTextureFormat format)
    {
        if (width != height) throw new ArgumentException($"Render textures are square; {width} x {height} is not.", nameof(height));
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(width, MaxSize);
        if (depthBits != 0) throw new ArgumentException("Render textures have no depth buffer; ask for 0 depth bits.", nameof(depthBits));
        if (!Enum.IsDefined(format)) throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown render texture format.");
        Width = width;
        Height = height;
        Format = format;
    }

    public int Width { get; }
    public int Height { get; }
    public RenderTextureFormat Format { get; }

    /// <summary>How the texture is sampled between texel centres.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Set by the device that freed it; GPU work must not use it after.</summary>
    public bool IsReleased { get; internal set; }

    public override string ToString() => $"RenderTexture {Width} x {Height}";
}
