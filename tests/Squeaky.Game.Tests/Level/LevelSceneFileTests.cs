/*
 * Loads a complete level scene from JSON and checks that names in it become live references: level
 * models to templates, and the container and player to scene objects. The text goes through
 * SceneFileLoader with one registered mesh, then a single frame lets LevelManager create the
 * chosen model under the player.
 */
using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Game.Tests.Level;

public sealed class LevelSceneFileTests
{
    /// <summary>
    /// References are plain object or template names. The player names itself to reach its own
    /// Rigidbody, and "Player" serves as both container and controller for the level manager.
    /// </summary>
    private const string Scene = """
    {
      "templates": [
        { "name": "Duck", "components": [ { "component": "MeshFilter", "mesh": "procedural:Cube" }, { "component": "PaintableModel" } ] },
        { "name": "Boat", "position": [0, 1, 0], "components": [ { "component": "MeshFilter", "mesh": "procedural:Cube" }, { "component": "PaintableModel" } ] }
      ],
      "objects": [
        { "name": "Game", "components": [ { "component": "GameManager" } ] },
        { "name": "Win", "components": [ { "component": "ParticleEmitter" } ] },
        { "name": "Player", "components": [
          { "component": "Rigidbody", "useGravity": false },
          { "component": "PlayerController", "rotationSpeed": 3, "paintableParentBody": "Player", "particleWin": "Win" }
        ] },
        { "name": "Levels", "components": [
          { "component": "LevelManager", "levels": [{ "name": "Duck", "model": "Duck" }, { "name": "Boat", "model": "Boat", "dirt": "Mud", "tankScale": 0.8 }], "levelContainer": "Player", "playerController": "Player" }
        ] }
      ]
    }
    """;

    [Fact]
    public void The_scene_file_wires_the_level_list_and_the_player_by_their_names()
    {
        using var testWorld = new TestWorld();
        // Two levels make 3 % 2 = 1, so Boat is expected; a stored index that was ignored would
        // show Duck instead.
        testWorld.Prefs.SetInt("LevelIndex", 3);
        var assets = new AssetLibrary();
        assets.RegisterMesh("Cube", () => MeshBuilder.Box(Vector3.One));
        var loader = new SceneFileLoader(new ComponentTypes(typeof(LevelManager).Assembly), assets);
        testWorld.Build(w =>
        {
            loader.Load(w, "level.scene.json", Scene);
            return w;
        });

        testWorld.RunFrames(1);

        var player = testWorld.World.FindByPath("Player")!;
        var model = LevelManager.Instance!.PlayerController!.Paintable!.SceneObject;
        Assert.Equal("Boat", model.Name);
        // Being a child of the named object proves that levelContainer was resolved, not just
        // playerController.
        Assert.Same(player.Transform, model.Transform.Parent);
        Assert.Empty(testWorld.Errors);
    }
}
