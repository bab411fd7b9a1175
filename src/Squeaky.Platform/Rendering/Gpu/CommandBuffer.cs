namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// A named list of GPU work, recorded here and run by <see cref="IGraphicsDevice.Execute"/>. Clearing keeps the
/// list's storage, so a buffer filled and cleared again and again allocates nothing.
/// </summary>
public sealed class CommandBuffer(string name)
{
    private readonly List<GpuCommand> _commands = [];

    public string Name { get; } = name;

    public IReadOnlyList<GpuCommand> Commands => _commands;

    /// <summary>Later draws go to <paramref name="target"/>, replacing the target set before.</summary>
    public void SetRenderTarget(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _commands.Add(new GpuCommand(GpuCommandKind.SetRenderTarget, target));
    }

    /// <summary>Draws one sub-mesh of a renderer's mesh with a material; pass -1 runs all of the shader's passes.</summary>
    public void DrawRenderer(MeshRenderer renderer, Material material, int submeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        _commands.Add(new GpuCommand(GpuCommandKind.DrawRenderer, null, Renderer: renderer, Material: material,
            SubMeshIndex: submeshIndex, ShaderPass: shaderPass));
    }

    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="destination"/>, scaling it to fit.</summary>
    public void Blit(ITexture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        _commands.Add(new GpuCommand(GpuCommandKind.Blit, destination, source));
    }

    /// <summary>Fills <paramref name="destination"/> through a material whose shader reads the source as "_MainTex".</summary>
    public void Blit(ITexture source, RenderTexture destination, Material material)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        ArgumentNullException.ThrowIfNull(material);
        _commands.Add(new GpuCommand(GpuCommandKind.Blit, destination, source, Material: material));
    }

    public void Clear() => _commands.Clear();

    public override string ToString() => Name;
}
