/*
 * Builds one level mesh, draws a fixed set of stroke centres from its surface and feeds the same
 * centres and radius to a GPU painter and a CPU mask. Measure is a lazy iterator: the first pass
 * is compared texel by texel, and an almost unpainted result throws before any figure comes out.
 * Later passes count GPU objects and managed bytes per stroke, then time both sides. The order
 * matters, since that first pass also does the first-use work the later counts leave out. The
 * painter draws on the window's device, so it is disposed before the window.
 */
using System.Diagnostics;
using System.Numerics;
using Squeaky.Game.Models;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;
using Color = Squeaky.Platform.Core.Color;
using Material = Squeaky.Platform.Rendering.Material;
using Shader = Squeaky.Platform.Rendering.Gpu.Shader;

namespace Squeaky.Benchmarks.Painter;

/// <summary>
/// The GPU texture painter on the window's OpenGL device against the CPU mesh-painting kit: the same hard strokes
/// on the same level model, both at 1024 x 1024. The two masks must agree before any speed is reported.
/// </summary>
public sealed class PainterFigures : IQuickFigure
{
    private const int Strokes = 200;
    private const int Rounds = 5;
    private const double FrameMilliseconds = 1000.0 / 30.0;
    private static readonly Color Paint = new(1, 1, 1, 1);

    public IEnumerable<(string Name, double Value)> Measure()
    {
        using var window = new GlWindow();
        var mesh = LevelModels.Build(LevelModels.Names[0]);
        var map = SurfaceTexelMap.Build(mesh, Paintable.TEXTURE_SIZE, Paintable.TEXTURE_SIZE);
        // Three hundredths of the length of the bounds' size vector, so the stroke scales with the
        // model.
        var radius = 0.03f * mesh.Bounds.Size.Length();
        // The fixed seed repeats the same centres from run to run. Each is the position of a
        // covered texel, so every stroke is centred on the surface.
        var random = new Random(9);
        var centres = new Vector3[Strokes];
        for (var i = 0; i < centres.Length; i++)
        {
            var slot = random.Next(map.CoveredCount);
            centres[i] = new Vector3(map.X[slot], map.Y[slot], map.Z[slot]);
        }

        var gpu = new GpuPainter(window.Device, mesh);
        var kit = new DirtMask(map);

        // Agreement first, on fresh masks: one pass of every stroke on each side.
        gpu.PaintAll(centres, radius);
        foreach (var centre in centres) SphereStroke.Paint(kit, centre, radius, 1, 1);
        yield return ("painter_agreement_with_kit", Agreement(gpu, kit, map));

        // Counted after the first pass, so textures and other set-up objects stay out; 200 new
        // objects over the next 200 strokes would give 1.
        var objectsAfterFirst = window.Device.ObjectsCreated;
        gpu.PaintAll(centres, radius);
        yield return ("painter_gpu_objects_per_stroke", (window.Device.ObjectsCreated - objectsAfterFirst) / (double)Strokes);

        // Counts this thread's managed allocations only, over a pass that follows two others.
        var before = GC.GetAllocatedBytesForCurrentThread();
        gpu.PaintAll(centres, radius);
        yield return ("painter_alloc_bytes_per_stroke", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Strokes);

        // Time per stroke, the GPU's work waited for; the kit paints the same strokes on a dirty mask each round.
        var gpuMs = Median(() =>
        {
            // Drains earlier GPU work before the clock starts; the second wait, inside the timing,
            // makes the result cover execution and not just submission.
            window.Finish();
            var start = Stopwatch.GetTimestamp();
            gpu.PaintAll(centres, radius);
            window.Finish();
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Strokes;
        });
        var kitMs = Median(() =>
        {
            // Clearing stays outside the timed part, so only strokes are measured.
            kit.ClearAll(Color.White);
            var start = Stopwatch.GetTimestamp();
            foreach (var centre in centres) SphereStroke.Paint(kit, centre, radius, 1, 1);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / Strokes;
        });
        // At 0.05 ms a stroke, a frame of 33.3 ms holds about 667 strokes.
        yield return ("painter_strokes_per_frame", FrameMilliseconds / gpuMs);
        yield return ("painter_kit_strokes_per_frame", FrameMilliseconds / kitMs);
        gpu.Dispose();
    }

    /// <summary>
    /// The share of island texels (of either side's island set) on which both masks say the same: painted or not.
    /// </summary>
    private static double Agreement(GpuPainter gpu, DirtMask kit, SurfaceTexelMap map)
    {
        var size = Paintable.TEXTURE_SIZE;
        var painted = gpu.Read(gpu.Paintable.MaskRenderTexture!);
        var islands = gpu.Read(gpu.Paintable.UvIslandsRenderTexture!);
        long total = 0, agree = 0, paintedBoth = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Four bytes a texel: at size 1024, x = 2 and y = 1 give 4104. The island test
                // reads the first byte, the paint test the fourth.
                var i = (y * size + x) * 4;
                var gpuIsland = islands[i] > 127;
                var kitIsland = map.IsCovered(x, y);
                // Background texels would agree trivially and inflate the share. A texel only one
                // side calls an island still counts, and disagrees if that side painted it.
                if (!gpuIsland && !kitIsland) continue;
                total++;
                var gpuPainted = gpuIsland && painted[i + 3] > 127;
                // The two masks run opposite ways: paint raises the GPU mask's alpha but lowers
                // the kit's.
                var kitPainted = kitIsland && kit.GetAlpha(x, y) < 128;
                if (gpuPainted == kitPainted) agree++;
                if (gpuPainted && kitPainted) paintedBoth++;
            }
        }
        // Two empty masks would agree everywhere and prove nothing.
        if (paintedBoth < total / 100)
            throw new InvalidOperationException($"The strokes painted only {paintedBoth} of {total} island texels on both sides.");
        Console.Error.WriteLine($"painter agreement: {agree} of {total} island texels agree, {paintedBoth} painted on both sides");
        return agree / (double)total;
    }

    /// <summary>
    /// The first run is a discarded warm-up, so the delegate runs six times; the middle of the five
    /// sorted samples ignores a stray slow round.
    /// </summary>
    private static double Median(Func<double> run)
    {
        run();
        var samples = new double[Rounds];
        for (var i = 0; i < Rounds; i++) samples[i] = run();
        Array.Sort(samples);
        return samples[Rounds / 2];
    }

    /// <summary>A painter, a paintable level model and the world they live in, on the window's device.</summary>
    private sealed class GpuPainter : IDisposable
    {
        private readonly World _world = EngineSystems.NewWorld();
        private readonly PaintManager _manager;

        public GpuPainter(IGraphicsDevice device, Mesh mesh)
        {
            // Set before the objects are created and the textures initialised, so both find the
            // window's device.
            _world.Service<Graphics>().Device = device;
            using var current = _world.MakeCurrent();
            using (_world.BeginCreation())
            {
                var model = _world.CreateObject("Model");
                var filter = model.AddComponent<MeshFilter>();
                filter.mesh = mesh;
                var renderer = model.AddComponent<MeshRenderer>();
                renderer.material = new Material("painted", Material.PaintedShader);
                Paintable = model.AddComponent<Paintable>();
                // These private fields are looked up by name, so renaming either in Paintable
                // compiles but fails here at run time. Both are filled before Initialize is
                // called.
                typeof(Paintable).GetField("meshRenderer", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(Paintable, renderer);
                typeof(Paintable).GetField("meshFilter", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(Paintable, filter);
                _manager = _world.CreateObject("Painter").AddComponent<PaintManager>();
                _manager.texturePaintShader = new Shader(Shader.TexturePaint);
                _manager.extendIslandsShader = new Shader(Shader.ExtendIslands);
            }
            Paintable.Initialize();
            _manager.InitTextures(Paintable);
        }

        public Paintable Paintable { get; }

        public void PaintAll(Vector3[] centres, float radius)
        {
            using var current = _world.MakeCurrent();
            foreach (var centre in centres) _manager.Paint(Paintable, centre, radius, 1, 1, Paint);
        }

        /// <summary>
        /// Returns width x height x 4 bytes, the layout Agreement indexes.
        /// </summary>
        public byte[] Read(RenderTexture texture)
        {
            var bytes = new byte[texture.Width * texture.Height * 4];
            _world.Service<Graphics>().Device.ReadPixels(texture, bytes);
            return bytes;
        }

        public void Dispose() => _world.Shutdown();
    }
}
