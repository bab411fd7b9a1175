using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Painter;

/// <summary>
/// A headless world with the painter, a camera at z = -5 looking along +z, and a paintable box at the origin on
/// layer 6; the GPU work lands on the world's recording device.
/// </summary>
internal sealed class PainterScene : IDisposable
{
    public const int ModelLayer = 6;

    public PainterScene(int modelLayer = ModelLayer, Texture2D? startPicture = null)
    {
        Test = new TestWorld();
        Test.World.Screen.Width = 200;
        Test.World.Screen.Height = 200;
        (Camera, Model, Paintable, Manager) = Test.Build(w =>
        {
            var cameraObject = w.CreateObject("Camera");
            cameraObject.Transform.Position = new Vector3(0, 0, -5);
            var camera = cameraObject.AddComponent<Camera>();

            var model = w.CreateObject("Model");
            model.Layer = modelLayer;
            var filter = model.AddComponent<MeshFilter>();
            filter.mesh = MeshBuilder.Box(Vector3.One);
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.material = new Material("Shown", Material.PaintedShader);
            model.AddComponent<MeshCollider>();
            var paintable = model.AddComponent<Paintable>().With("meshRenderer", renderer).With("meshFilter", filter);
            paintable.texture = startPicture;

            var manager = w.CreateObject("Painter").AddComponent<PaintManager>();
            manager.texturePaintShader = new Shader(Shader.TexturePaint);
            manager.extendIslandsShader = new Shader(Shader.ExtendIslands);
            return (camera, model, paintable, manager);
        });
    }

    public TestWorld Test { get; }
    public World World => Test.World;
    public Camera Camera { get; }
    public SceneObject Model { get; }
    public Paintable Paintable { get; }
    public PaintManager Manager { get; }

    public RecordingGraphicsDevice Device => Assert.IsType<RecordingGraphicsDevice>(World.Service<Graphics>().Device);

    /// <summary>Initialize, then InitTextures, as a start-up component does; the record starts empty after.</summary>
    public void Prepare()
    {
        Paintable.Initialize();
        Manager.InitTextures(Paintable);
        Device.ClearRecord();
    }

    /// <summary>The strokes recorded so far: paint draws with "_PrepareUV" 0.</summary>
    public List<RecordedGpuCommand> Strokes() =>
        [.. Device.Commands.Where(c => c.Kind == GpuCommandKind.DrawRenderer && (float)c.Properties["_PrepareUV"] == 0f)];

    public void Dispose() => Test.Dispose();
}
