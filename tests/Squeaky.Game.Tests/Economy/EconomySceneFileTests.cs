/*
 * Loads a small economy scene from JSON text and checks that the loader connected its objects:
 * upgrades to their controllers by type name, and the hose, wallet and money pile through their
 * fields. The meshes are registered first, the file is loaded inside the world's build step, and
 * one frame runs before money is paid in. The checks then read the results from the loaded objects
 * by path.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.SceneFiles;
using Squeaky.Platform.UI;

namespace Squeaky.Game.Tests.Economy;

public sealed class EconomySceneFileTests
{
    /// <summary>
    /// References are object paths such as "Upgrades/Water", and curves are lists of [level, value]
    /// pairs. The level of a controller's last key is its top level, so changing a curve's length
    /// also changes the total expected in the test.
    /// </summary>
    private const string Scene = """
    {
      "materials": { "Green": { "color": "#00ff00" }, "Gold": { "color": "#ffcc00" } },
      "objects": [
        { "name": "Game", "components": [ { "component": "GameManager" } ] },
        { "name": "Hose", "components": [
          { "component": "MeshFilter" }, { "component": "MeshRenderer" },
          { "component": "TubingController", "_meshes": ["procedural:Thin", "procedural:Thick"], "_materials": ["Green", "Gold"] }
        ] },
        { "name": "Upgrades", "children": [
          { "name": "Water", "components": [ { "component": "UpgradeController", "powerCurve": [[0, 10], [4, 30]], "priceCurve": [[0, 0], [4, 400]] } ] },
          { "name": "Power", "components": [ { "component": "SprayPowerUpgradeController", "powerCurve": [[0, 0.5], [3, 1]], "priceCurve": [[0, 0], [3, 300]], "hardnessCurve": [[0, 0.2], [3, 1]] } ] },
          { "name": "Radius", "components": [ { "component": "UpgradeController", "powerCurve": [[0, 1], [2, 2]], "priceCurve": [[0, 0], [2, 200]] } ] },
          { "name": "Fever", "components": [ { "component": "UpgradeController", "powerCurve": [[0, 0], [1, 1]], "priceCurve": [[0, 0], [1, 100]] } ] }
        ], "components": [
          { "component": "UpgradeManager", "_tubingController": "Hose",
            "upgrades": { "WaterVolume": "Upgrades/Water", "SprayPower": "Upgrades/Power", "SprayRadius": "Upgrades/Radius", "FeverModeDuration": "Upgrades/Fever" } }
        ] },
        { "name": "MoneyText", "components": [ { "component": "TextLabel" } ] },
        { "name": "MoneyEffect", "components": [ { "component": "ParticleEmitter" }, { "component": "MoneyParticle" } ] },
        { "name": "Pile", "children": [ { "name": "Coin" }, { "name": "Note" } ], "components": [
          { "component": "MoneyAccumulation", "_moneys": ["Pile/Coin", "Pile/Note"], "_maxMoney": 100 }
        ] },
        { "name": "Wallet", "components": [
          { "component": "Inventory", "moneyText": "MoneyText", "moneyAccumulation": "Pile", "moneyPerCompletion": [[0, 4], [1, 4]] }
        ] }
      ]
    }
    """;

    [Fact]
    public void The_scene_file_wires_the_upgrades_by_type_name_and_the_wallet_and_hose_by_their_fields()
    {
        using var testWorld = new TestWorld();
        var assets = new AssetLibrary();
        // The names must match those after "procedural:" in the scene text. The radii differ so
        // that the bounds checked below tell which mesh the hose took.
        assets.RegisterMesh("Thin", () => MeshBuilder.Cylinder(0.1f, 1, 8));
        assets.RegisterMesh("Thick", () => MeshBuilder.Cylinder(0.2f, 1, 8));
        var loader = new SceneFileLoader(new ComponentTypes(typeof(UpgradeManager).Assembly), assets);
        testWorld.Build(w =>
        {
            loader.Load(w, "economy.scene.json", Scene);
            return w;
        });
        var manager = UpgradeManager.Instance!;
        var wallet = Inventory.Instance!;

        testWorld.RunFrames(1);
        // The payout curve is flat at 4, so half completion pays $4 just as any other share would.
        wallet.MoneyPerCompletion(0.5f);

        var power = testWorld.World.FindByPath("Upgrades/Power")!.GetComponent<SprayPowerUpgradeController>();
        Assert.Same(power, manager.GetUpgradeController(UpgradeType.SprayPower));
        // The last keys of the water, power, radius and fever curves, in that order.
        Assert.Equal(4 + 3 + 2 + 1, manager.TotalUpgradeLevelMax);
        // The radius price runs from 0 at level 0 to 200 at level 2, so the next level, 1, costs
        // 100.
        Assert.Equal(100f, manager.GetUpgradeController(UpgradeType.SprayRadius)!.GetNextPrice());
        var hose = testWorld.World.FindByPath("Hose")!;
        // With no upgrades bought the hose wears the first entry of each list, Green and the 0.1
        // thin mesh.
        Assert.Equal("Green", hose.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal(0.1f, hose.GetComponent<MeshFilter>()!.Mesh!.Bounds.Max.X, 3);
        Assert.Equal("$4", testWorld.World.FindByPath("MoneyText")!.GetComponent<TextLabel>()!.Text);
        // Four of the pile's maximum of 100 is too little to show its second object.
        Assert.False(testWorld.World.FindByPath("Pile/Note")!.ActiveSelf);
        // No water tank or spray in this scene: only their access point may complain.
        Assert.All(testWorld.Errors, e => Assert.Equal("Instance of type WaterManager is null.", e));
    }
}
