namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// Runs GPU work: the window's OpenGL device draws it; a headless run's device records and checks it and draws
/// nothing. Every call finishes its work, in order, before it returns. Main thread only.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>Runs the buffer's commands at once; the buffer keeps them until it is cleared.</summary>
    void Execute(CommandBuffer buffer);

    /// <summary>Copies a texture over the whole of a render texture, scaling it to fit.</summary>
    void Blit(ITexture source, RenderTexture destination);

    /// <summary>Frees the texture's GPU storage; later work that uses it is refused.</summary>
    void Release(RenderTexture texture);

    /// <summary>The texture's texels as RGBA bytes, row 0 at v = 0, into a span of width x height x 4 bytes.</summary>
    void ReadPixels(RenderTexture texture, Span<byte> rgba);
}
