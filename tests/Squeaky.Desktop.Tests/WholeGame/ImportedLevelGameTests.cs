using Squeaky.Platform.Import;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Tests.Import;

namespace Squeaky.Desktop.Tests.WholeGame;

/// <summary>Players' models in the levels folder, played through the shipped game by the bot, headless.</summary>
// The shipped game's statics allow one world at a time, as for the other whole-game tests.
[Collection(nameof(WholeGameTests))]
public sealed class ImportedLevelGameTests
{
    private static void TwoModels(string data)
    {
        var levels = Directory.CreateDirectory(Path.Combine(data, LevelFolder.Name)).FullName;
        // A glTF with three parts: the body textured, the lid without texture coordinates, the knob placed by its node.
        GltfWriter.WriteGlb(Path.Combine(levels, "a-box.glb"), SampleModels.Parts(texture: true));
        File.WriteAllText(Path.Combine(levels, "a-box.level.json"), """{ "name": "Sample Box", "dirt": "Mud", "tankScale": 1.2 }""");
        // The same shape as OBJ with its material file, in a folder of its own.
        var folder = Directory.CreateDirectory(Path.Combine(levels, "b-obj")).FullName;
        ObjWriter.Write(folder, "sample", SampleModels.Parts(texture: false));
        File.WriteAllText(Path.Combine(levels, "c-broken.glb"), "not a model");
    }

    [Fact]
    public void The_bot_wins_an_imported_gltf_and_an_imported_obj_level_and_a_broken_file_is_left_out_with_one_line()
    {
        var builtIn = 0;
        using (var probe = new GameSession()) builtIn = LevelManager.Instance!.Levels.Count;
        using var game = new GameSession(seedPrefs: prefs => prefs.SetInt("LevelIndex", builtIn), fillDataDirectory: TwoModels);

        var levels = LevelManager.Instance!.Levels;
        Assert.Equal(builtIn + 2, levels.Count);
        Assert.Equal(("Sample Box", DirtKind.Mud, 1.2f), (levels[builtIn].name, levels[builtIn].dirt, levels[builtIn].tankScale));
        Assert.Equal("sample", levels[builtIn + 1].name);
        var broken = Assert.Single(game.Log.Lines(Platform.Logging.LogLevel.Error));
        Assert.Contains("c-broken.glb", broken);

        var bot = game.StartBot();
        var parts = new List<string[]>();
        for (var won = 0; won < 2; won++)
        {
            Assert.True(game.RunUntil(() => game.State == GameState.InGame, 600), $"level {builtIn + won} never started");
            var model = game.Model;
            Assert.Equal(levels[builtIn + won].model!.Name, model.Name);
            var coverage = model.GetComponent<ChannelCounter>()!.Parts!;
            parts.Add([.. Enumerable.Range(0, coverage.Count).Select(coverage.Name)]);
            Assert.True(game.RunUntil(() => game.State == GameState.EndWin, 30 * 120), $"level {builtIn + won} was not won");
        }
        Assert.All(parts, names => Assert.Equal(["Body", "Lid", "Knob"], names));
        Assert.Equal(builtIn + 2, game.StoredOnDisk()["LevelIndex"]);
    }
}
