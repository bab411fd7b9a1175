using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.Scene.Loading;

/// <summary>The game's one scene, read from the scene file shipped inside the game assembly.</summary>
public static class GameScenes
{
    public const string MainFileName = "main.scene.json";

    /// <summary>The main scene, with the game's component types and procedural assets.</summary>
    public static SceneSource Main() => new("main", world => Load(world, MainFileName, ReadEmbedded(MainFileName)));

    /// <summary>Builds a scene file's objects into the world; a broken file throws one <see cref="SceneLoadException"/>.</summary>
    public static void Load(World world, string fileName, string json)
    {
        var loader = new SceneFileLoader(new ComponentTypes(typeof(GameScenes).Assembly), CreateAssets());
        loader.Load(world, fileName, json);
    }

    public static string ReadEmbedded(string fileName)
    {
        using var stream = typeof(GameScenes).Assembly.GetManifestResourceStream($"Scenes.{fileName}")
                           ?? throw new SceneLoadException($"{fileName}: the scene is missing from the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static AssetLibrary CreateAssets()
    {
        var assets = new AssetLibrary();
        assets.RegisterTexture("GrimeNoise", () => GrimeNoise.Shared);
        Squeaky.Game.Models.ModelAssets.Register(assets);
        Squeaky.Game.UI.Icons.IconArt.Register(assets);
        return assets;
    }
}
