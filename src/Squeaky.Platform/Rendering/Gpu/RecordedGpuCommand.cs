namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// A command as the recording device ran it: which list it came from (null for a lone copy) and the material's
/// property values at that moment.
/// </summary>
public sealed record RecordedGpuCommand(
    string? Buffer,
    GpuCommandKind Kind,
    RenderTexture? Target,
    ITexture? Source,
    MeshRenderer? Renderer,
    string? Material,
    int SubMeshIndex,
    int ShaderPass,
    IReadOnlyDictionary<string, object> Properties);
