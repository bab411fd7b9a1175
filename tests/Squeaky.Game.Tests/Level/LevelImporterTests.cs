/*
 * Writes model files into a temporary levels folder, loads the shipped scene with that folder as
 * its import source, and checks the resulting ladder of levels. Start sets up the world and then
 * waits for the imports, which run on other threads, so the tests look at a finished list.
 * Expected positions are worked out from BuiltInCount, so they still hold when the designer's
 * ladder grows or shrinks. The cases cover order, the stored level index, broken settings files
 * and broken models.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Import;
using Squeaky.Platform.Tests.Import;

namespace Squeaky.Game.Tests.Level;

/// <summary>Players' models in the levels folder joining the shipped scene's ladder, on the real headless engine.</summary>
public sealed class LevelImporterTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("squeaky-levels-").FullName;
    private readonly string _levels;

    /// <summary>
    /// The folder needs the name in LevelFolder.Name and has to exist before a test writes models
    /// into it.
    /// </summary>
    public LevelImporterTests() => _levels = Directory.CreateDirectory(Path.Combine(_data, LevelFolder.Name)).FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>The designer's levels, as the shipped scene file lists them.</summary>
    private static int BuiltInCount()
    {
        // Counts in the scene file itself and not in the running manager, whose list also holds
        // the imports.
        using var scene = System.Text.Json.JsonDocument.Parse(GameScenes.ReadEmbedded(GameScenes.MainFileName));
        return FindLevels(scene.RootElement.GetProperty("objects"));

        // Searches depth first, an object's own components before its children, and stops at the
        // first LevelManager. Zero means not found, so the search then goes on with the next
        // sibling.
        static int FindLevels(System.Text.Json.JsonElement objects)
        {
            foreach (var obj in objects.EnumerateArray())
            {
                if (obj.TryGetProperty("components", out var components))
                    foreach (var component in components.EnumerateArray())
                        if (component.GetProperty("component").GetString() == "LevelManager") return component.GetProperty("levels").GetArrayLength();
                if (obj.TryGetProperty("children", out var children) && FindLevels(children) is > 0 and var found) return found;
            }
            return 0;
        }
    }

    /// <summary>Frames run while the imports work on their threads, as in play.</summary>
    private static void RunUntilImported(TestWorld test)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (test.World.FindAll<LevelImporter>()[0].Pending > 0)
        {
            // A limit in real time, as the number of frames an import takes depends on the
            // machine. An import that hangs fails the test instead of blocking the run.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the imports never finished");
            test.RunFrames(1);
            Thread.Sleep(2);
        }
        // One more frame with nothing pending, so the scene has run once with the complete list
        // before anything is checked.
        test.RunFrames(1);
    }

    /// <summary>
    /// The stored index and the levels folder must both be set before the scene loads, since
    /// loading is what picks the level and starts the imports. Preferences get a fresh folder on
    /// each call, so no progress passes from one test to another.
    /// </summary>
    private TestWorld Start(int levelIndex = 0)
    {
        var test = new TestWorld(dataDirectory: Directory.CreateTempSubdirectory("squeaky-levels-prefs-").FullName);
        if (levelIndex > 0) test.Prefs.SetInt("LevelIndex", levelIndex);
        test.World.Service<LevelImportSource>().LevelsFolder = _levels;
        test.World.Scenes.Add(GameScenes.Main());
        test.World.LoadSceneNow(0);
        RunUntilImported(test);
        return test;
    }

    /// <summary>
    /// Writes the same textured sample under each name, so tests can tell the imports apart only by
    /// file name.
    /// </summary>
    private void Glb(string name) => GltfWriter.WriteGlb(Path.Combine(_levels, name), SampleModels.Parts(texture: true));

    [Fact]
    public void Models_join_after_the_designers_levels_in_name_order_and_folders_count_as_one_model()
    {
        var builtIn = BuiltInCount();
        // Written out of order on purpose: the ladder must follow the names, not the order in
        // which the files were made.
        Glb("b-second.glb");
        Glb("A-first.glb");
        Directory.CreateDirectory(Path.Combine(_levels, "c-third"));
        // The model inside a folder gives the level its name, so "inside" is expected below and
        // not "c-third".
        ObjWriter.Write(Path.Combine(_levels, "c-third"), "inside", SampleModels.Parts(texture: false));
        File.WriteAllText(Path.Combine(_levels, "notes.txt"), "not a model");

        using var test = Start();
        var levels = LevelManager.Instance!.Levels;
        Assert.Equal(["A-first", "b-second", "inside"], levels.Skip(builtIn).Select(level => level.name));
        Assert.Empty(test.Errors);
    }

    public static TheoryData<int, int, int> IndexCases => new()
    {
        // stored index, models in the folder, the position of the level played
        { 3, 0, 3 },
        { 3, 2, 3 },
        { 0, 3, 0 },
        { -1, 0, 0 }, // the first level past the designer's, with no imports: the ladder starts again
        { -1, 2, -1 }, // the same index with two imports: the first imported model
        { -2, 2, -2 },
    };

    /// <summary>A negative number in the table counts from the end of the designer's levels.</summary>
    [Theory]
    [MemberData(nameof(IndexCases))]
    public void The_stored_index_keeps_its_meaning_for_the_designers_levels_whatever_is_imported(int index, int models, int played)
    {
        var builtIn = BuiltInCount();
        for (var m = 0; m < models; m++) Glb($"model{m}.glb");
        // Turns the table's negative numbers into positions past the designer's levels. With 10 of
        // those, -1 becomes 10, the first import, and -2 becomes 11, the second; numbers from zero
        // up stay as they are.
        var stored = index < 0 ? builtIn - 1 - index : index;
        var expected = played < 0 ? builtIn - 1 - played : played;

        using var test = Start(stored);
        var manager = LevelManager.Instance!;
        Assert.Equal(builtIn + models, manager.Levels.Count);
        // With 10 built-in levels and no imports, a stored 10 plays level 0; with two imports it
        // plays position 10.
        Assert.Same(manager.Levels[expected], manager.CurrentLevel);
        Assert.Equal(manager.Levels[expected].model!.Name, manager.PlayerController!.Paintable!.Name);
        // Starting over at the first level must not rewrite the stored index, or the player would
        // lose their place once models are added.
        Assert.Equal(stored, test.Prefs.GetInt("LevelIndex", 0));
        // The home page names a player's model; a designer's level keeps the tagline.
        var line = test.World.FindAll<LevelNameText>().Single().GetComponent<Squeaky.Platform.UI.TextLabel>()!.Text;
        Assert.Equal(expected >= builtIn ? $"Now washing: {manager.Levels[expected].name}" : "Wash it. Spin it. Make it shine.", line);
    }

    /// <summary>
    /// Pairs a settings text with a fragment that its error line must contain; the last text is cut
    /// off in the middle of a value.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { """{ "colour": "red" }""", "unknown key \"colour\"" },
        { """{ "name": "A", "name": "B" }""", "\"name\" is given twice" },
        { """{ "name": 3 }""", "\"name\" must be text" },
        { """{ "dirt": "Grease" }""", "\"dirt\" must be one of Dust, Mud, Rust, Moss" },
        { """{ "coverage": 1.5 }""", "\"coverage\" is 1.5, not a share from 0 to 1" },
        { """{ "tankScale": 0 }""", "\"tankScale\" is 0, not a tank scale" },
        { """[ 1 ]""", "one JSON object" },
        { """{ "name": """, "not JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_broken_settings_file_leaves_its_model_out_with_one_line_naming_it_and_the_game_plays_on(string json, string problem)
    {
        var builtIn = BuiltInCount();
        Glb("good.glb");
        Glb("bad.glb");
        // The settings file is tied to its model by the shared base name: bad.level.json belongs
        // to bad.glb.
        File.WriteAllText(Path.Combine(_levels, "bad.level.json"), json);

        using var test = Start();
        // Exactly one error may appear, so the good model must import without complaint and the
        // bad one must not report twice.
        var error = Assert.Single(test.Errors);
        Assert.Contains("bad.level.json", error);
        Assert.Contains(problem, error);
        Assert.Equal(["good"], LevelManager.Instance!.Levels.Skip(builtIn).Select(level => level.name));
        Assert.Equal(GameState.Home, GameManager.CurrentState);
    }

    [Fact]
    public void Broken_models_change_no_stored_progress()
    {
        // Two kinds of damage: a GLB that ends after its first four bytes, and an OBJ whose face
        // uses vertices 2 and 3 when only one is defined.
        File.WriteAllText(Path.Combine(_levels, "cut.glb"), "glTF");
        File.WriteAllText(Path.Combine(_levels, "bad.obj"), "v 0 0 0\nf 1 2 3\n");
        var prefsFolder = Directory.CreateTempSubdirectory("squeaky-levels-prefs-").FullName;
        // Has to be on disk before the world opens its preferences, so this test sets up its own
        // folder and does not go through Start.
        File.WriteAllText(Path.Combine(prefsFolder, "prefs.json"), """{"LevelIndex":5,"Money":120}""");
        var original = File.ReadAllBytes(Path.Combine(prefsFolder, "prefs.json"));

        using (var test = new TestWorld(dataDirectory: prefsFolder))
        {
            test.World.Service<LevelImportSource>().LevelsFolder = _levels;
            test.World.Scenes.Add(GameScenes.Main());
            test.World.LoadSceneNow(0);
            RunUntilImported(test);
            // Leaves time for a late write to happen before the stored progress is checked.
            test.RunFrames(30);
            Assert.Equal(2, test.Errors.Count());
            Assert.All(test.Errors, line => Assert.Matches(@"^Levels: (cut\.glb|bad\.obj): .+; it is left out$", line));
            Assert.Equal(5, test.Prefs.GetInt("LevelIndex", 0));
            Assert.Equal(120, test.Prefs.GetInt("Money", 0));
            // Pending writes must finish first, or the comparison could read the file before a
            // change arrives. Comparing bytes also catches a rewrite that keeps the values but
            // alters the layout.
            test.Prefs.WaitForWrites();
            Assert.Equal(original, File.ReadAllBytes(Path.Combine(prefsFolder, "prefs.json")));
        }
    }
}
