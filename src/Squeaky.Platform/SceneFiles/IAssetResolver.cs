using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;

namespace Squeaky.Platform.SceneFiles;

/// <summary>Finds the meshes and textures that a scene file names.</summary>
public interface IAssetResolver
{
    /// <summary>The mesh, or null with a reason.</summary>
    Mesh? ResolveMesh(string reference, out string? problem);

    ITextureSource? ResolveTexture(string reference, out string? problem);

    /// <summary>The shader asset, or null with a reason.</summary>
    Shader? ResolveShader(string name, out string? problem);
}
