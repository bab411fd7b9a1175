/*
 * Hands out meshes, textures and shaders by name and reports a failed lookup as a null result with
 * a problem text. Code first registers factories and shader names; a resolve call then runs the
 * matching factory, or loads an OBJ file for a mesh reference without the procedural prefix. Built
 * meshes and textures land in one cache, so later requests for the same reference share one
 * instance. File references pass through a path check that keeps them below the assets root.
 */
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;

namespace Squeaky.Platform.SceneFiles;

/// <summary>
/// Meshes and textures by name: "procedural:NAME" for those that code builds (built once, then shared) and
/// a relative path for OBJ files inside the assets folder. Paths that leave the assets folder are refused.
/// </summary>
public sealed class AssetLibrary : IAssetResolver
{
    public const string ProceduralPrefix = "procedural:";

    /// <summary>
    /// Factories run at the first resolve, not at registration. Registering a name again replaces
    /// its factory, but a result already in the cache stays in use.
    /// </summary>
    private readonly Dictionary<string, Func<Mesh>> _meshFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<ITextureSource>> _textureFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the whole reference, prefix included, and also the lock object for both resolve
    /// methods that use it.
    /// </summary>
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly string? _assetsRoot;

    /// <summary>
    /// The root is made absolute here because TryAssetPath compares it as text with another
    /// absolute path. Null means that file references are refused.
    /// </summary>
    public AssetLibrary(string? assetsFolder = null) =>
        _assetsRoot = assetsFolder is null ? null : Path.GetFullPath(assetsFolder);

    public void RegisterMesh(string name, Func<Mesh> factory) => _meshFactories[name] = factory;

    public void RegisterTexture(string name, Func<ITextureSource> factory) => _textureFactories[name] = factory;

    /// <summary>Registers a texture that code makes, and starts making it on a worker thread so its first use finds it made.</summary>
    public void RegisterTextureAhead<T>(string name, Lazy<T> texture) where T : ITextureSource
    {
        LazyAhead.Start(texture);
        // Goes through the ordinary factory table, so a resolve reads the same Lazy that was
        // started here rather than making a second texture.
        RegisterTexture(name, () => texture.Value);
    }

    /// <summary>Makes a shader asset known by name; every field that names it gets the same one.</summary>
    public void RegisterShader(string name) => _shaders.TryAdd(name, new Shader(name));

    public Shader? ResolveShader(string name, out string? problem)
    {
        if (_shaders.TryGetValue(name, out var shader))
        {
            problem = null;
            return shader;
        }
        // The known names are sorted, so the message does not depend on registration order.
        problem = $"no shader named '{name}' (known: {string.Join(", ", _shaders.Keys.Order(StringComparer.Ordinal))})";
        return null;
    }

    public Mesh? ResolveMesh(string reference, out string? problem)
    {
        problem = null;
        // The lock is held while the factory or the file load runs, so two threads that ask for
        // the same reference build it once and the second waits for the first.
        lock (_cache)
        {
            if (_cache.TryGetValue(reference, out var cached)) return (Mesh)cached;
            Mesh? mesh = null;
            if (reference.StartsWith(ProceduralPrefix, StringComparison.Ordinal))
            {
                // For example, "procedural:crate" looks up the factory "crate".
                var name = reference[ProceduralPrefix.Length..];
                if (_meshFactories.TryGetValue(name, out var factory)) mesh = factory();
                else problem = $"no procedural mesh named '{name}'";
            }
            else if (TryAssetPath(reference, out var path, out problem))
            {
                if (!File.Exists(path)) problem = $"mesh file '{reference}' does not exist in the assets folder";
                else
                {
                    // A malformed OBJ file becomes a problem text; other exceptions, such as a
                    // failed read, go on to the caller.
                    try { mesh = ObjLoader.Load(path); }
                    catch (ObjFormatException e) { problem = e.Message; }
                }
            }
            // Failures are not cached, so a name registered later, or a file that appears later,
            // is found by the next call.
            if (mesh is not null) _cache[reference] = mesh;
            return mesh;
        }
    }

    public ITextureSource? ResolveTexture(string reference, out string? problem)
    {
        problem = null;
        lock (_cache)
        {
            if (_cache.TryGetValue(reference, out var cached)) return (ITextureSource)cached;
            if (!reference.StartsWith(ProceduralPrefix, StringComparison.Ordinal))
            {
                problem = $"textures are named '{ProceduralPrefix}NAME'";
                return null;
            }
            var name = reference[ProceduralPrefix.Length..];
            if (!_textureFactories.TryGetValue(name, out var factory))
            {
                problem = $"no procedural texture named '{name}'";
                return null;
            }
            var texture = factory();
            _cache[reference] = texture;
            return texture;
        }
    }

    private bool TryAssetPath(string reference, out string path, out string? problem)
    {
        path = "";
        problem = null;
        if (_assetsRoot is null)
        {
            problem = $"'{reference}' names a file, but this scene has no assets folder";
            return false;
        }
        if (Path.IsPathRooted(reference))
        {
            problem = $"asset path '{reference}' must be relative to the assets folder";
            return false;
        }
        // GetFullPath folds ".." away before the check: with the root /game/assets, "../x.obj"
        // becomes /game/x.obj and fails the prefix test below.
        var full = Path.GetFullPath(Path.Combine(_assetsRoot, reference));
        // The separator is part of the prefix so that a sibling such as /game/assets2 does not
        // count as being inside /game/assets.
        if (!full.StartsWith(_assetsRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = $"asset path '{reference}' is outside the assets folder";
            return false;
        }
        path = full;
        return true;
    }
}
