using Squeaky.Platform.Scene.Loading;

namespace Squeaky.Game.Models;

/// <summary>Makes the game's procedural meshes known to scene files, which name them "procedural:NAME".</summary>
public static class ModelAssets
{
    public static void Register(AssetLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        foreach (var name in LevelModels.Names) library.RegisterMesh(name, () => LevelModels.Build(name));
        foreach (var name in HoseModels.Names) library.RegisterMesh(name, () => HoseModels.Build(name));
        library.RegisterMesh(Floor.Name, Floor.Build);
    }
}
