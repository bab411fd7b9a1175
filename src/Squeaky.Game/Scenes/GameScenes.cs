using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;
using Squeaky.Platform.SceneFiles;

/// <summary>The game's scenes, read from the scene files shipped inside the game assembly, or from a file on disk.</summary>
public static class GameScenes
{
    public const string MainFileName = "main.scene.json";
    public const string StudioFileName = "studio.scene.json";
    public const string MainName = "main";
    public const string StudioName = "studio";

    /// <summary>The main scene, with the game's component types and procedural assets.</summary>
    public static SceneSource Main() => new(MainName, world => Load(world, MainFileName, ReadEmbedded(MainFileName)));

    /// <summary>The paint studio: a level model to paint with soft brush strokes and turn with a joystick.</summary>
    public static SceneSource Studio() => new(StudioName, world => Load(world, StudioFileName, ReadEmbedded(StudioFileName)));

    /// <summary>
    /// A scene file on disk, with the same loader and assets as the shipped ones. It is read now, so a file that
    /// cannot be read stops a run before the run changes anything.
    /// </summary>
    public static SceneSource FromFile(string path)
    {
        var name = Path.GetFileName(path);
        var json = SceneFileLoader.ReadFile(path);
        return new(name, world => Load(world, name, json));
    }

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
        GrimeNoise.MakeAhead();
        assets.RegisterShader(Shader.TexturePaint);
        assets.RegisterShader(Shader.ExtendIslands);
        Squeaky.Game.Models.ModelAssets.Register(assets);
        Squeaky.Game.Icons.IconArt.Register(assets);
        Squeaky.Game.Settings.SettingsIcons.Register(assets);
        return assets;
    }
}
