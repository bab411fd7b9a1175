using System.Collections.Concurrent;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Game.Models;

/// <summary>Makes the game's procedural meshes known to scene files, which name them "procedural:NAME".</summary>
public static class ModelAssets
{
    // Built once per process: nothing edits them once built, so every scene load shares them, and with them the
    // texel maps and ray-cast trees kept per mesh (a reload, the studio and back, or a test's next world).
    private static readonly ConcurrentDictionary<string, Lazy<Mesh>> Built = new(StringComparer.Ordinal);

    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in LevelModels.Names) library.RegisterMesh(name, Shared(name, () => LevelModels.Build(name)));
        foreach (var name in HoseModels.Names) library.RegisterMesh(name, Shared(name, () => HoseModels.Build(name)));
        library.RegisterMesh(Floor.Name, Shared(Floor.Name, Floor.Build));
    }

    // Each is built ahead on a worker thread; the scene's load takes it as it comes.
    private static Func<Mesh> Shared(string name, Func<Mesh> build)
    {
        var mesh = LazyAhead.Start(Built.GetOrAdd(name, _ => new Lazy<Mesh>(build)));
        return () => mesh.Value;
    }
}
