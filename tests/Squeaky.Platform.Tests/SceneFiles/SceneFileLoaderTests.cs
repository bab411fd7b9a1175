/*
 * Checks how SceneFileLoader turns scene JSON into a world, and what it says when the JSON is
 * wrong. Gadget is a test component with a field for each kind of value, and the Load helper runs
 * the loader on a new engine world. One test loads a full scene and reads each value back; the
 * others feed broken scenes and check the SceneLoadException text, which names the file and the
 * place of the fault.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Curves;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Platform.Tests.SceneFiles;

/// <summary>
/// Scenes write the member name as text. An unknown name is answered with the names listed as
/// declared here, so renaming or reordering them changes an expected message.
/// </summary>
public enum Flavour
{
    Plain,
    Spicy,
}

/// <summary>
/// A plain class, not a component: the loader fills it from a nested JSON object, and errors inside
/// it extend the path, as in Gadget.knobs.depth.
/// </summary>
internal sealed class Knobs
{
    public float depth;
    public List<int> steps = [];
}

/// <summary>A component with one designer-set field of every kind the loader handles.</summary>
internal sealed class Gadget : Component
{
    /// <summary>
    /// Public fields can be set from a scene without any attribute. A key that matches no settable
    /// field stops the load.
    /// </summary>
    public float speed;
    public int count;
    public bool on;
    public string label = "";
    public Flavour flavour;
    public Vector3 offset;
    public Color tint;
    public Curve? curve;
    public Gradient? gradient;
    public List<float> numbers = [];
    /// <summary>
    /// Keys are enum names and values are object paths. The loader looks up the object at the path
    /// and stores its Gadget component.
    /// </summary>
    public Dictionary<Flavour, Gadget> byFlavour = [];
    public Gadget? other;
    /// <summary>
    /// Holds the object itself rather than one of its components; the full scene fills it with the
    /// name of a template.
    /// </summary>
    public SceneObject? template;
    public Mesh? mesh;
    public Material? material;
    public Knobs knobs = new();
    /// <summary>
    /// The attribute opens this private field to scenes. The initial 1 differs from the 7 in the
    /// test scene, so reading 7 back proves it was set.
    /// </summary>
    [SceneField] private float _secret = 1;
    /// <summary>
    /// Private and unmarked, so a scene that names it is refused just like one with a misspelt
    /// field.
    /// </summary>
    private float _hidden = 2;

    public float Secret => _secret;
    public float Hidden => _hidden;
}

public sealed class SceneFileLoaderTests
{
    /// <summary>
    /// Built from this test assembly so that scenes can name Gadget. Engine components such as
    /// MeshFilter and PaintableModel are found through the same table.
    /// </summary>
    private static readonly ComponentTypes Types = new(typeof(Gadget).Assembly);

    /// <summary>
    /// Without an asset library an empty one is used, enough for scenes that name no assets. A load
    /// error passes straight through to the calling test.
    /// </summary>
    private static World Load(string json, AssetLibrary? assets = null)
    {
        var world = EngineSystems.NewWorld();
        var loader = new SceneFileLoader(Types, assets ?? new AssetLibrary());
        // The creation scope closes before the world is returned, so tests look at the finished
        // scene, and it closes on a load error too.
        using (world.BeginCreation()) loader.Load(world, "test.scene.json", json);
        return world;
    }

    [Fact]
    public void Loads_objects_transforms_components_and_every_kind_of_field()
    {
        var assets = new AssetLibrary();
        // Registers a factory under a bare name; the scene asks for it as procedural:Quad.
        assets.RegisterMesh("Quad", () => MeshBuilder.Box(Vector3.One));
        var world = Load("""
        {
          "settings": { "dragSensitivity": 0.25 },
          "materials": { "Red": { "shader": "lit", "color": "#ff0000", "floats": { "_Glossiness": 0.5 } } },
          "templates": [ { "name": "Car", "scale": 2, "components": [ { "component": "Gadget", "label": "car" } ] } ],
          "objects": [
            { "name": "Root", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": 4, "children": [
              { "name": "Child", "active": false, "components": [ { "component": "Gadget", "label": "child" } ] }
            ],
              "components": [ {
                "component": "Gadget", "speed": 1.5, "count": 3, "on": true, "label": "root", "flavour": "Spicy",
                "offset": [1, 0, -1], "tint": [0.5, 0.25, 1], "curve": [[0, 0], [1, 2], [2, 2, 0, 0]],
                "gradient": { "colors": [[0, "#0000ff"], [1, "#ff0000"]], "alphas": [[0, 1], [1, 0.5]] },
                "numbers": [1, 2.5], "byFlavour": { "Plain": "Root/Child" }, "other": "Root/Child",
                "template": "Car", "mesh": "procedural:Quad", "material": "Red",
                "knobs": { "depth": 4, "steps": [1, 2] }, "_secret": 7
              } ] }
          ]
        }
        """, assets);

        Assert.Equal(0.25f, world.Input.DragSensitivity);
        var root = world.FindByPath("Root")!;
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        // A turn of 90 degrees about Y swings Forward onto +X. It is compared to four decimals
        // because the rotation goes through trigonometry.
        Assert.Equal(1, root.Transform.Forward.X, 4);
        Assert.Equal(4, root.Layer);
        // An inactive object can still be found by path, and can still be the target of the
        // references checked below.
        var child = world.FindByPath("Root/Child")!;
        Assert.False(child.ActiveSelf);
        var g = root.GetComponent<Gadget>()!;
        Assert.Equal((1.5f, 3, true, "root", Flavour.Spicy), (g.speed, g.count, g.on, g.label, g.flavour));
        Assert.Equal(new Vector3(1, 0, -1), g.offset);
        // The scene gives three numbers, so alpha falls back to 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), g.tint);
        Assert.Equal(1f, g.curve!.Evaluate(0.5f), 4); // [t, v] keys follow the straight lines
        // The keys at 1 and 2 both hold the value 2, so halfway between them the curve is still 2.
        Assert.Equal(2f, g.curve.Evaluate(1.5f), 4);
        // Alpha runs from 1 at position 0 to 0.5 at position 1, which makes 0.75 in the middle.
        Assert.Equal(0.75f, g.gradient!.Evaluate(0.5f).A, 4);
        Assert.Equal([1f, 2.5f], g.numbers);
        // Same and not merely equal: the reference must be the very component on the child, not a
        // copy.
        Assert.Same(child.GetComponent<Gadget>(), g.byFlavour[Flavour.Plain]);
        Assert.Same(child.GetComponent<Gadget>(), g.other);
        Assert.True(g.template!.IsTemplate);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2), g.template.Transform.LocalScale);
        Assert.Equal("car", g.template.GetComponent<Gadget>()!.label);
        Assert.NotNull(g.mesh);
        Assert.Equal(new Color(1, 0, 0, 1), g.material!.Color);
        // The scene gives this under "floats" by its shader property name, while the test reads it
        // through the Material.Glossiness key.
        Assert.Equal(0.5f, g.material.GetFloat(Material.Glossiness));
        Assert.Equal(4f, g.knobs.depth);
        Assert.Equal([1, 2], g.knobs.steps);
        Assert.Equal(7f, g.Secret);
    }

    /// <summary>
    /// Each row pairs a broken scene with its complete message: file, place, field, reason. Nested
    /// objects are given by path, as in A/B, and faults outside an object use (root), (file),
    /// settings or materials/M as the place. The row where A refers to B, listed after it,
    /// complains that B lacks a Gadget and not that B is missing, so references are resolved once
    /// the objects exist. For the float rows, the limit is about 3.4e38, which 1e39 and -4e38 both
    /// pass while still fitting a double.
    /// </summary>
    [Theory]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Nope" } ] } ] }""", "test.scene.json: A: component: unknown component type 'Nope'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "speedy": 1 } ] } ] }""", "test.scene.json: A: Gadget.speedy: no such designer-set field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "_hidden": 1 } ] } ] }""", "test.scene.json: A: Gadget._hidden: no such designer-set field")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "speed": "fast" } ] } ] }""", "test.scene.json: A: Gadget.speed: expected a number, got the string \"fast\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "count": 1.5 } ] } ] }""", "test.scene.json: A: Gadget.count: expected a whole number, got the number 1.5")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "flavour": "Sweet" } ] } ] }""", "test.scene.json: A: Gadget.flavour: 'Sweet' is not a Flavour (one of Plain, Spicy)")]
    [InlineData("""{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "component": "Gadget", "other": "A/Missing" } ] } ] } ] }""", "test.scene.json: A/B: Gadget.other: no object at 'A/Missing'")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "other": "B" } ] }, { "name": "B" } ] }""", "test.scene.json: A: Gadget.other: 'B' has no Gadget component")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "mesh": "../secret.obj" } ] } ] }""", "test.scene.json: A: Gadget.mesh: asset path '../secret.obj' is outside the assets folder")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "mesh": "/etc/passwd" } ] } ] }""", "test.scene.json: A: Gadget.mesh: asset path '/etc/passwd' must be relative to the assets folder")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "curve": [[1, 0], [0, 1]] } ] } ] }""", "test.scene.json: A: Gadget.curve: curve key times must rise: 0 follows 1")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "byFlavour": { "Hot": "A" } } ] } ] }""", "test.scene.json: A: Gadget.byFlavour: key 'Hot' is not a Flavour")]
    [InlineData("""{ "objects": [ { "name": "A", "colour": 1 } ] }""", "test.scene.json: A: colour: unknown object key")]
    [InlineData("""{ "objects": [ { "name": "A", "layer": 40 } ] }""", "test.scene.json: A: layer: 40 is not a layer (0 to 31)")]
    [InlineData("""{ "objects": [ { "name": "A" }, { "name": "A" } ] }""", "test.scene.json: A: name: there is already a root object or template named 'A'")]
    [InlineData("""{ "objects": [ { } ] }""", "test.scene.json: (root): name: every object needs a non-empty name")]
    [InlineData("""{ "things": [] }""", "test.scene.json: (file): things: unknown top-level key")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "material": "Blue" } ] } ] }""", "test.scene.json: A: Gadget.material: no material named 'Blue' in \"materials\"")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "knobs": { "width": 1 } } ] } ] }""", "test.scene.json: A: Gadget.knobs: Knobs has no designer-set field 'width'")]
    // Numbers that fit a double but not a float would load as infinity.
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "speed": 1e39 } ] } ] }""", "test.scene.json: A: Gadget.speed: 1e39 is too large for a float")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "knobs": { "depth": -4e38 } } ] } ] }""", "test.scene.json: A: Gadget.knobs.depth: -4e38 is too large for a float")]
    [InlineData("""{ "objects": [ { "name": "A", "position": [0, 1e39, 0] } ] }""", "test.scene.json: A: position: expected only numbers in the array, each within the range of a float")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "curve": [[0, 1e39]] } ] } ] }""", "test.scene.json: A: Gadget.curve: curve keys hold numbers only, each within the range of a float")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "gradient": { "colors": [[1e39, "#ffffff"]] } } ] } ] }""", "test.scene.json: A: Gadget.gradient: each gradient key is [position, value]")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "gradient": { "colors": [[0, "#ffffff"]], "alphas": [[0, 1e39]] } } ] } ] }""", "test.scene.json: A: Gadget.gradient: an alpha key is [position, alpha]")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "Gadget", "tint": [1e39, 0, 0] } ] } ] }""", "test.scene.json: A: Gadget.tint: a colour array is 3 or 4 numbers")]
    // Settings and materials the engine cannot run.
    [InlineData("""{ "settings": { "fixedDeltaTime": 1e-30 } }""", "test.scene.json: settings: fixedDeltaTime: the physics step is 0.001 to 1 seconds")]
    [InlineData("""{ "settings": { "fixedDeltaTime": 0 } }""", "test.scene.json: settings: fixedDeltaTime: the physics step is 0.001 to 1 seconds")]
    [InlineData("""{ "settings": { "fixedDeltaTime": 30 } }""", "test.scene.json: settings: fixedDeltaTime: the physics step is 0.001 to 1 seconds")]
    [InlineData("""{ "materials": { "M": { "shader": "chrome" } } }""", "test.scene.json: materials/M: shader: unknown shader 'chrome' (one of lit, unlit, grime, painted)")]
    // Components whose values type-check but cannot work.
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "PaintableModel" } ] } ] }""", "test.scene.json: A: PaintableModel: a paintable model needs a MeshFilter with a mesh on the same object")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "MeshFilter" }, { "component": "PaintableModel" } ] } ] }""", "test.scene.json: A: PaintableModel: a paintable model needs a MeshFilter with a mesh on the same object")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "PaintableModel", "maskWidth": 0 } ] } ] }""", "test.scene.json: A: PaintableModel.maskWidth: 0 texels is not a mask size (1 to 4096)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "PaintableModel", "maskHeight": -1 } ] } ] }""", "test.scene.json: A: PaintableModel.maskHeight: -1 texels is not a mask size (1 to 4096)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "PaintableModel", "maskWidth": 100000 } ] } ] }""", "test.scene.json: A: PaintableModel.maskWidth: 100000 texels is not a mask size (1 to 4096)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "PaintableModel", "maskHeight": 8192 } ] } ] }""", "test.scene.json: A: PaintableModel.maskHeight: 8192 texels is not a mask size (1 to 4096)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "ChannelCounter" } ] } ] }""", "test.scene.json: A: ChannelCounter: a channel counter needs a PaintableModel on the same object")]
    [InlineData("""{ "templates": [ { "name": "T", "children": [ { "name": "Spray", "components": [ { "component": "ParticleEmitter", "main": { "maxParticles": 2000000000 } } ] } ] } ] }""", "test.scene.json: T/Spray: ParticleEmitter.main.maxParticles: 2000000000 is not a particle maximum (0 to 100000)")]
    [InlineData("""{ "objects": [ { "name": "A", "components": [ { "component": "ParticleEmitter", "main": { "maxParticles": -1 } } ] } ] }""", "test.scene.json: A: ParticleEmitter.main.maxParticles: -1 is not a particle maximum (0 to 100000)")]
    public void A_broken_scene_stops_with_one_error_naming_the_file_the_object_and_the_field(string json, string message)
    {
        // Gives the library a real, empty assets folder, so the rows with ../secret.obj and
        // /etc/passwd are refused for the form of their path.
        var assetsFolder = Directory.CreateTempSubdirectory("squeaky-assets-").FullName;
        // Where a scene has two faults, the row fixes which is reported. A PaintableModel with
        // maskWidth 0 and no MeshFilter gets the size message, so field ranges are checked before
        // the needs of neighbouring components.
        var error = Assert.Throws<SceneLoadException>(() => Load(json, new AssetLibrary(assetsFolder)));
        // The text is compared in full, so rewording a loader message or changing a limit it
        // quotes, such as 1 to 4096, means changing the row too.
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Malformed_json_names_the_file_and_line()
    {
        var error = Assert.Throws<SceneLoadException>(() => Load("{\n  \"objects\": [\n    { \"name\": \"A\", }\n  ]\n}"));
        // Only the start is compared: the file, the line and the verdict must be there, and
        // whatever detail follows is left open.
        Assert.StartsWith("test.scene.json: line 3: not valid JSON", error.Message);
    }
}
