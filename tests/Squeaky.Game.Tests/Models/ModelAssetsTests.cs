/*
 * Checks that the names published by the level, hose and floor models resolve through an
 * AssetLibrary once ModelAssets has registered them, and that the floor has its intended size.
 */
using Squeaky.Game.Models;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Game.Tests.Models;

public sealed class ModelAssetsTests
{
    /// <summary>
    /// Names come from the model classes' own lists, so a name listed there but not registered
    /// fails.
    /// </summary>
    public static TheoryData<string> MeshNames => [.. LevelModels.Names, .. HoseModels.Names, Floor.Name];

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Scene_files_can_name_every_mesh_as_procedural(string name)
    {
        var library = new AssetLibrary();
        ModelAssets.Register(library);

        var mesh = library.ResolveMesh(AssetLibrary.ProceduralPrefix + name, out var problem);

        Assert.Null(problem);
        Assert.NotNull(mesh);
        Assert.Equal(name, mesh.Name);
    }

    [Fact]
    public void Floor_is_a_wide_thin_slab()
    {
        var size = Floor.Build().Bounds.Size;

        Assert.Equal(30f, size.X, 0.001f);
        Assert.Equal(0.2f, size.Y, 0.001f);
        Assert.Equal(30f, size.Z, 0.001f);
    }
}
