/*
 * Checks how the list of levels is filled and read: from scene JSON, from code while the game
 * runs, and through the tank size that a level sets. The JSON tests put a levels array into a
 * fixed scene text, load it through the real scene loader, and then look at LevelManager or at the
 * load error. The other tests build their scene in code. Stored preferences are set before the
 * scene is built and its first frame runs, because that is when the level and the upgrades are
 * picked up.
 */
using System.Numerics;
using Squeaky.Game.Tests.Cleaning;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Game.Tests.Level;

public sealed class LevelLadderTests
{
    /// <summary>
    /// This fragment ends with a comma because it is spliced in front of "objects" in the same JSON
    /// object. Duck can be a level; Rock has a mesh but no PaintableModel, so a level that names it
    /// must be refused.
    /// </summary>
    private const string Templates = """
      "templates": [
        { "name": "Duck", "components": [ { "component": "MeshFilter", "mesh": "procedural:Cube" }, { "component": "PaintableModel" } ] },
        { "name": "Rock", "components": [ { "component": "MeshFilter", "mesh": "procedural:Cube" } ] }
      ],
    """;

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON, and only double braces insert a
    /// value. The argument is raw JSON for the whole array, so a test can pass malformed entries
    /// unchanged.
    /// </summary>
    private static string Scene(string levels) => $$"""
    {
    {{Templates}}
      "objects": [
        { "name": "Game", "components": [ { "component": "GameManager" } ] },
        { "name": "Player", "components": [ { "component": "PlayerController" } ] },
        { "name": "Levels", "components": [
          { "component": "LevelManager", "levels": {{levels}}, "levelContainer": "Player", "playerController": "Player" }
        ] }
      ]
    }
    """;

    /// <summary>
    /// Mesh "Cube" must be registered before loading, since the templates refer to it as
    /// "procedural:Cube". Component names are looked up in the assembly that holds LevelManager. A
    /// SceneLoadException thrown inside the build callback reaches the caller, which the refusal
    /// test relies on.
    /// </summary>
    private static void Load(TestWorld testWorld, string scene)
    {
        var assets = new AssetLibrary();
        assets.RegisterMesh("Cube", () => MeshBuilder.Box(Vector3.One));
        var loader = new SceneFileLoader(new ComponentTypes(typeof(LevelManager).Assembly), assets);
        testWorld.Build(w =>
        {
            loader.Load(w, "ladder.scene.json", scene);
            return w;
        });
    }

    [Fact]
    public void A_level_entry_reads_every_knob_and_the_stored_index_selects_it()
    {
        using var testWorld = new TestWorld();
        // With two levels, index 3 wraps to 3 % 2 = 1, the muddy entry. The level number is not
        // wrapped: it is 3 + 1 = 4.
        testWorld.Prefs.SetInt("LevelIndex", 3);
        Load(testWorld, Scene("""
            [ { "name": "Duck", "model": "Duck" },
              { "name": "Muddy Duck", "model": "Duck", "dirt": "Mud", "spots": "Rust", "pattern": "Streaks", "coverage": 0.25, "tankScale": 0.8, "toughness": 1.5 } ]
            """));
        testWorld.RunFrames(1);

        var level = LevelManager.Instance!.CurrentLevel!;
        Assert.Equal("Muddy Duck", level.name);
        Assert.Equal((DirtKind.Mud, DirtKind.Rust, DirtPattern.Streaks, 0.25f, 0.8f, 1.5f),
            (level.dirt, level.spots, level.pattern, level.coverage, level.tankScale, level.toughness));
        Assert.Equal(4, LevelManager.Instance.LevelNumber);
        // The model instance carries its template's name, "Duck", not the level's name, "Muddy
        // Duck".
        Assert.Equal("Duck", LevelManager.Instance.PlayerController!.Paintable!.SceneObject.Name);
        Assert.Empty(testWorld.Errors);
    }

    /// <summary>
    /// Each row gives a levels array, the path the error must contain and the reason. Paths count
    /// from zero, so the row with a good Duck before Rock must blame levels[1]. An unknown field is
    /// reported against the entry itself, without a field name in the path.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "A" } ]""", "levels[0].model", "a level needs a model template")]
    [InlineData("""[ { "model": "Duck" }, { "model": "Rock" } ]""", "levels[1].model", "'Rock' has no PaintableModel")]
    [InlineData("""[ { "model": "Duck", "coverage": 1.5 } ]""", "levels[0].coverage", "not a share from 0 to 1")]
    [InlineData("""[ { "model": "Duck", "tankScale": 0 } ]""", "levels[0].tankScale", "not a tank scale")]
    [InlineData("""[ { "model": "Duck", "tankScale": 9 } ]""", "levels[0].tankScale", "not a tank scale")]
    [InlineData("""[ { "model": "Duck", "toughness": 0 } ]""", "levels[0].toughness", "0 is not a toughness from 0.25 to 4")]
    [InlineData("""[ { "model": "Duck", "toughness": 5 } ]""", "levels[0].toughness", "5 is not a toughness from 0.25 to 4")]
    [InlineData("""[ { "model": "Duck", "dirt": "Grease" } ]""", "levels[0].dirt", "'Grease' is not a DirtKind")]
    [InlineData("""[ { "model": "Duck", "colour": "red" } ]""", "levels[0]", "no designer-set field 'colour'")]
    [InlineData("""[ { "model": "Goose" } ]""", "levels[0].model", "no object at 'Goose'")]
    public void A_level_entry_that_cannot_be_played_stops_loading_with_one_error_naming_it(string levels, string field, string problem)
    {
        using var testWorld = new TestWorld();
        var error = Assert.Throws<SceneLoadException>(() => Load(testWorld, Scene(levels)));
        Assert.Contains("ladder.scene.json", error.Message);
        Assert.Contains(field, error.Message);
        Assert.Contains(problem, error.Message);
    }

    /// <summary>
    /// An upgrade level of 0 gives 10 seconds and level 2 gives 30, so the last row expects 30 *
    /// 0.75 = 22.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 10f)]
    [InlineData(0.5f, 0, 5f)]
    [InlineData(0.75f, 2, 22.5f)]
    public void The_tank_holds_the_upgrades_time_times_the_levels_tank_scale(float tankScale, int waterLevel, float seconds)
    {
        using var testWorld = new TestWorld();
        testWorld.Prefs.SetInt("Upgrade_WaterVolume_Value", waterLevel);
        var scene = CleaningScene.Build(testWorld, new CleaningSetup { TankScale = tankScale });
        testWorld.RunFrames(1);

        Assert.Equal(seconds, scene.Water.MaxTimeWater, 4);
        // The gauge's full scale shrinks alike, so a full tank of the top level still fills it.
        Assert.Equal(30f * tankScale, scene.WaterGauge.MaxValue, 4);
    }

    [Fact]
    public void A_level_built_while_the_game_runs_joins_the_ladder_after_the_scenes_levels()
    {
        using var testWorld = new TestWorld();
        // Index 1 is the last of the two scene levels. The win makes it 2, which selects the added
        // level among three; had the list stayed at two, 2 % 2 = 0 would have brought back Level0.
        testWorld.Prefs.SetInt("LevelIndex", 1);
        var scene = LevelScene.Build(testWorld, levelCount: 2);
        testWorld.RunFrames(1);
        var imported = testWorld.World.CreateTemplate("Imported");
        imported.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.One);
        imported.AddComponent<PaintableModel>().maskWidth = 16;
        imported.GetComponent<PaintableModel>()!.maskHeight = 16;

        scene.Levels.AddLevel(new LevelDefinition { name = "My Boot", model = imported, dirt = DirtKind.Mud });
        scene.Player.StartGame();
        GameEvents.PlayerReachedEndOfLevel();
        GameEvents.ClickedEndGameContinueButton();
        testWorld.RunFrames(1);

        Assert.Equal("Imported", scene.Model.SceneObject.Name);
        Assert.Equal("My Boot", scene.Levels.CurrentLevel!.name);
        Assert.Equal(3, scene.Levels.Levels.Count);
    }

    [Fact]
    public void A_level_whose_template_has_no_paintable_model_is_refused_and_the_ladder_stays()
    {
        using var testWorld = new TestWorld();
        var scene = LevelScene.Build(testWorld, levelCount: 2);
        testWorld.RunFrames(1);
        var bare = testWorld.World.CreateTemplate("Bare");

        // The count below shows that a refused level leaves no entry behind, which matters because
        // the list's length decides how stored indexes wrap.
        var error = Assert.Throws<ArgumentException>(() => scene.Levels.AddLevel(new LevelDefinition { model = bare }));
        Assert.Contains("'Bare' has no PaintableModel", error.Message);
        Assert.Equal(2, scene.Levels.Levels.Count);
    }
}
