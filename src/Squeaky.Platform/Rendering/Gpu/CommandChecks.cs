namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// What every device refuses before it runs a command list: work that a GPU would silently get wrong (a draw
/// with no target, a pass that reads the texture it writes, a freed texture written or sampled, a renderer
/// without a mesh).
/// </summary>
public static class CommandChecks
{
    /// <summary>Throws one <see cref="InvalidOperationException"/> naming the buffer, the command and the fault.</summary>
    public static void Validate(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        // Starts empty on each call, so a list cannot draw into a target that an earlier list set.
        RenderTexture? target = null;
        var commands = buffer.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            switch (command.Kind)
            {
                case GpuCommandKind.SetRenderTarget:
                    Live(buffer, i, command.Target!, "render target");
                    target = command.Target;
                    break;
                case GpuCommandKind.DrawRenderer:
                    if (target is null) throw Fault(buffer, i, "draws before any render target is set");
                    CheckDraw(buffer, i, command, target);
                    break;
                case GpuCommandKind.Blit:
                    // Leaves the tracked target alone: after set A, blit to B, a draw is still
                    // checked against A.
                    CheckBlit(buffer, i, command.Source!, command.Target!, command.Material);
                    break;
            }
        }
    }

    /// <summary>The checks of one copy outside a command list.</summary>
    public static void ValidateBlit(ITexture source, RenderTexture destination)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        CheckBlit(null, -1, source, destination, null);
    }

    private static void CheckDraw(CommandBuffer buffer, int index, in GpuCommand command, RenderTexture target)
    {
        var renderer = command.Renderer!;
        if (!renderer.IsAlive) throw Fault(buffer, index, $"draws {renderer}, whose object has been destroyed");
        var mesh = renderer.GetComponent<MeshFilter>()?.mesh ?? throw Fault(buffer, index, $"draws {renderer}, which has no mesh");
        if ((uint)command.SubMeshIndex >= (uint)mesh.SubMeshes.Length)
            throw Fault(buffer, index, $"draws sub-mesh {command.SubMeshIndex} of '{mesh.Name}', which has {mesh.SubMeshes.Length}");
        if (command.Material!.Samples(target)) throw Fault(buffer, index, $"material '{command.Material.Name}' reads the texture it draws into");
        SamplesLive(buffer, index, command.Material);
        if (command.ShaderPass < -1) throw Fault(buffer, index, $"shader pass {command.ShaderPass} does not exist");
    }

    private static void CheckBlit(CommandBuffer? buffer, int index, ITexture source, RenderTexture destination, Material? material)
    {
        Live(buffer, index, destination, "blit destination");
        if (source is RenderTexture rendered) Live(buffer, index, rendered, "blit source");
        if (ReferenceEquals(source, destination)) throw Fault(buffer, index, "blits a texture onto itself");
        if (material is null) return;
        if (material.Samples(destination)) throw Fault(buffer, index, $"material '{material.Name}' reads the texture it blits into");
        SamplesLive(buffer, index, material);
    }

    // The GPU binds every texture a material holds, whether or not its shader reads it this pass.
    private static void SamplesLive(CommandBuffer? buffer, int index, Material material)
    {
        foreach (var texture in material.Textures.Values)
            if (texture is RenderTexture { IsReleased: true } released)
                throw Fault(buffer, index, $"material '{material.Name}' samples a released {released}");
    }

    private static void Live(CommandBuffer? buffer, int index, RenderTexture texture, string role)
    {
        if (texture.IsReleased) throw Fault(buffer, index, $"uses a released {texture} as its {role}");
    }

    /// <summary>
    /// Returns the exception so callers can throw it inside an expression such as ??. The problem
    /// text must start with a verb to follow "GPU copy"; the index counts from 0.
    /// </summary>
    private static InvalidOperationException Fault(CommandBuffer? buffer, int index, string problem) =>
        new(buffer is null ? $"GPU copy {problem}." : $"Command buffer '{buffer.Name}', command {index}: {problem}.");
}
