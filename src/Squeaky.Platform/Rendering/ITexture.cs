namespace Squeaky.Platform.Rendering;

/// <summary>
/// Anything a material can sample: a picture kept on the CPU (<see cref="ITextureSource"/>) or one that lives
/// only on the GPU (<see cref="Gpu.RenderTexture"/>).
/// </summary>
public interface ITexture
{
    int Width { get; }
    int Height { get; }
}
