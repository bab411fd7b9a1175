namespace Squeaky.Platform.Rendering.Gpu;

public enum GpuCommandKind
{
    SetRenderTarget,
    DrawRenderer,
    Blit,
}

/// <summary>
/// One entry of a <see cref="CommandBuffer"/>. A blit names its own destination; a draw goes to the render
/// target set last. <see cref="Material"/> is read when the list runs, not when it is recorded.
/// </summary>
public readonly record struct GpuCommand(
    GpuCommandKind Kind,
    RenderTexture? Target,
    ITexture? Source = null,
    MeshRenderer? Renderer = null,
    Material? Material = null,
    int SubMeshIndex = 0,
    int ShaderPass = -1);
