/*
 * Paints the two-island fold model through PaintManager in a real window and compares the textures
 * read back from the GPU with positions worked out on the CPU. Each test passes its strokes to
 * Paint, which builds the scene, runs the strokes just before frame 0 and copies the mask,
 * extended and island textures to memory just after it. Pixels holds such a copy and looks up
 * single texels, counts matches or samples between texels. FoldModel.SurfacePoint decides which
 * texels belong to an island and where they lie on the surface, so the mesh and the expectations
 * must stay in step.
 */
using System.Numerics;
using Squeaky.Desktop.Window;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;
using Color = Squeaky.Platform.Core.Color;
using Material = Squeaky.Platform.Rendering.Material;
using Shader = Squeaky.Platform.Rendering.Gpu.Shader;
using Texture2D = Squeaky.Platform.Rendering.Texture2D;

namespace Squeaky.Desktop.Tests.Window;

/// <summary>The painter on the window's OpenGL device: the masks it paints, read back from the GPU.</summary>
[Collection(DisplayCollection.Name)]
public sealed class GpuPainterTests(Xvfb display) : IDisposable
{
    private const int Size = FoldModel.Size;
    /// <summary>
    /// At full strength this reads back as (255, 0, 0, 255), while an untouched texel of a mask
    /// without a start picture is default, all zeros. Alpha alone therefore tells the two apart.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 1);

    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-painter-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_hard_stroke_changes_exactly_the_island_texels_within_its_radius()
    {
        Assert.NotNull(display);
        // The disc lies wholly on face A: it spans x from -0.65 to -0.25 and y from -0.1 to 0.3,
        // so it meets neither the fold at x = 0 nor an outer edge, and face B must stay untouched.
        var centre = new Vector3(-0.45f, 0.1f, 0);
        const float radius = 0.2f;

        var textures = Paint((manager, paintable) => manager.Paint(paintable, centre, radius, 1, 1, Red));

        // Texel centres within a texel's width of the rim may go either way.
        var slack = 1f / FoldModel.Side;
        var painted = 0;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var mask = textures.Mask.At(x, y);
                // A null point means the texel is in the gutter, where the bare mask must hold no
                // paint.
                if (FoldModel.SurfacePoint(x, y) is not { } point)
                {
                    Assert.True(mask == default, $"texel ({x}, {y}) lies on no island but reads {mask}");
                    continue;
                }
                var distance = Vector3.Distance(point, centre);
                // The slack is 1/51, about 0.02, so texels nearer than about 0.18 must be red,
                // those beyond about 0.22 must be untouched, and the ring between is not checked.
                if (distance < radius - slack) Assert.True(mask == (255, 0, 0, 255), $"texel ({x}, {y}) at {distance:0.000} should be red, not {mask}");
                else if (distance > radius + slack) Assert.True(mask == default, $"texel ({x}, {y}) at {distance:0.000} should be untouched, not {mask}");
                if (mask.A == 255) painted++;
            }
        }
        // About the disc's area in texels: pi r^2 of 51 x 51 texels per unit square.
        var expected = MathF.PI * radius * radius * FoldModel.Side * FoldModel.Side;
        // That is about 327 texels, so 295 to 359 pass. It bounds the ring that the loop lets go
        // either way.
        Assert.InRange(painted, expected * 0.9f, expected * 1.1f);
        // The island texture must mark 2 * 51 * 51 = 5202 texels, both faces in full and nothing
        // else.
        Assert.Equal(FoldModel.Side * FoldModel.Side * 2, textures.Islands.Count(t => t.R == 255));
    }

    [DisplayTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_stroke_across_the_seam_paints_both_islands_and_the_extend_pass_closes_the_border(int offset)
    {
        Assert.NotNull(display);
        var textures = Paint((manager, paintable) =>
        {
            // Set before the stroke, so that the extension following it already works with this
            // offset.
            paintable.extendsIslandOffset = offset;
            manager.Paint(paintable, Vector3.Zero, 0.3f, 1, 1, Red);
        });

        // Row 325 is the middle row of both islands, at height y = 0 on the surface. Texels 409 on
        // A and 460 on B lie on either side of the fold, about 0.01 from the stroke's centre and
        // well inside its radius of 0.3.
        var row = FoldModel.FirstRow + FoldModel.Side / 2;
        var lastOfA = FoldModel.AFirstColumn + FoldModel.Side - 1;
        var firstOfB = FoldModel.BFirstColumn;
        Assert.Equal((255, 0, 0, 255), textures.Mask.At(lastOfA, row));
        Assert.Equal((255, 0, 0, 255), textures.Mask.At(firstOfB, row));

        // Sampled on the island's edge, the bare mask blends in the unpainted gutter; the extended one does not.
        var edgeOfA = lastOfA + 1f;
        var edgeOfB = (float)firstOfB;
        // Position 410 lies midway between the centres of texels 409 and 410, so the sample
        // averages painted alpha 1 and empty alpha 0 to 0.5. On B, position 460 does the same with
        // texels 459 and 460. Adding 0.5 to the row hits its centre, so no other row blends in.
        Assert.InRange(textures.Mask.Bilinear(edgeOfA, row + 0.5f).W, 0.45f, 0.55f);
        Assert.InRange(textures.Mask.Bilinear(edgeOfB, row + 0.5f).W, 0.45f, 0.55f);
        Assert.Equal(1f, textures.Extended.Bilinear(edgeOfA, row + 0.5f).W, 0.01f);
        Assert.Equal(1f, textures.Extended.Bilinear(edgeOfB, row + 0.5f).W, 0.01f);
        // The extension reaches the paintable's offset in texels, no further.
        for (var reach = 1; reach <= offset; reach++)
        {
            Assert.Equal((255, 0, 0, 255), textures.Extended.At(lastOfA + reach, row));
            Assert.Equal((255, 0, 0, 255), textures.Extended.At(firstOfB - reach, row));
        }
        // With offset 3, texels 410 to 412 are filled and 413 must be empty; on B's side 457 to
        // 459 are filled and 456 must be empty. The gutter is 50 texels wide, so the two
        // extensions cannot meet.
        Assert.True(textures.Extended.At(lastOfA + offset + 1, row) == default);
        Assert.True(textures.Extended.At(firstOfB - offset - 1, row) == default);
    }

    [DisplayFact]
    public void Clean_lays_clear_black_over_every_island_texel_of_a_model_that_starts_from_a_picture()
    {
        Assert.NotNull(display);
        // Starting from white makes a cleaned texel differ from an untouched one; without a
        // picture both would read as zeros.
        var white = new Texture2D("white", 8, 8, [.. Enumerable.Repeat((byte)255, 8 * 8 * 4)]);

        var textures = Paint((manager, paintable) => manager.Clean(paintable), white);

        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var onIsland = FoldModel.SurfacePoint(x, y) is not null;
                var mask = textures.Mask.At(x, y);
                if (onIsland) Assert.True(mask == default, $"island texel ({x}, {y}) reads {mask} after Clean");
                // Clean is a stroke on the mesh, not a clear of the texture: the picture stays around the islands.
                else Assert.True(mask == (255, 255, 255, 255), $"texel ({x}, {y}) off the islands reads {mask}");
            }
        }
    }

    [DisplayFact]
    public void Strokes_after_the_first_create_no_GPU_objects()
    {
        Assert.NotNull(display);
        long afterFirst = 0, afterMany = 0;
        Paint((manager, paintable) =>
        {
            // The cast throws if the window runs on another kind of device, since the object
            // counter is read from this type.
            var device = (GlGraphicsDevice)paintable.World.Service<Graphics>().Device;
            manager.Paint(paintable, Vector3.Zero, 0.1f, 1, 1, Red);
            // Taken after one stroke, so objects created on first use do not count against the
            // later ones.
            afterFirst = device.ObjectsCreated;
            // The centres run from x = 0 to x = -0.95, along the whole width of face A.
            for (var i = 0; i < 20; i++) manager.Paint(paintable, new Vector3(-0.05f * i, 0, 0), 0.1f, 0.5f, 0.5f);
            manager.Clean(paintable);
            afterMany = device.ObjectsCreated;
        });

        // A counter that never moved would pass the equality below, so it must have counted
        // something first.
        Assert.True(afterFirst > 0);
        Assert.Equal(afterFirst, afterMany);
    }

    private sealed record Textures(Pixels Mask, Pixels Extended, Pixels Islands);

    /// <summary>Prepares the fold in a window, runs the strokes, and reads the three textures back.</summary>
    private static Textures Paint(Action<PaintManager, Paintable> strokes, Texture2D? start = null)
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var camera = world.CreateObject("Camera");
        camera.Transform.Position = new Vector3(-1, 0, -3);
        camera.AddComponent<Camera>();
        Paintable paintable = null!;
        PaintManager manager = null!;
        using (world.BeginCreation())
        {
            var model = world.CreateObject("Fold");
            var filter = model.AddComponent<MeshFilter>();
            filter.mesh = FoldModel.Build();
            var renderer = model.AddComponent<MeshRenderer>();
            renderer.material = new Material("painted", Material.PaintedShader);
            paintable = model.AddComponent<Paintable>();
            // These fields are not public, so they are filled by reflection and the names must
            // match the fields in Paintable exactly.
            SetField(paintable, "meshRenderer", renderer);
            SetField(paintable, "meshFilter", filter);
            paintable.texture = start;
            manager = world.CreateObject("Painter").AddComponent<PaintManager>();
            manager.texturePaintShader = new Shader(Shader.TexturePaint);
            manager.extendIslandsShader = new Shader(Shader.ExtendIslands);
        }

        Textures? read = null;
        // The painting waits for frame 0, when the window is running. Paintable is initialised
        // first, then its textures are set up, and only then do the strokes run, with the world
        // current throughout.
        host.BeforeFrame += frame =>
        {
            if (frame != 0) return;
            using var current = world.MakeCurrent();
            paintable.Initialize();
            manager.InitTextures(paintable);
            strokes(manager, paintable);
        };
        host.AfterFrame += frame =>
        {
            if (frame != 0) return;
            var device = world.Service<Graphics>().Device;
            // Copying the pixels into arrays lets the tests examine them after the host has been
            // disposed.
            read = new Textures(Pixels.Read(device, paintable.MaskRenderTexture!), Pixels.Read(device, paintable.ExtendIslandsRenderTexture!),
                Pixels.Read(device, paintable.UvIslandsRenderTexture!));
        };
        var exit = WindowHost.Run(host, new WindowRunOptions(2, new Dictionary<int, string>(), UseScriptedPointer: true));
        Assert.Equal(0, exit);
        // Filled by the AfterFrame handler of frame 0; the exit code is checked first, so a failed
        // run is reported as such.
        return read!;
    }

    /// <summary>
    /// Finds only non-public instance fields. For an unknown name GetField returns null, so a
    /// renamed field ends in a NullReferenceException here.
    /// </summary>
    private static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}

/// <summary>A render texture read back from the GPU: RGBA bytes, row 0 at v = 0.</summary>
internal sealed class Pixels(int size, byte[] rgba)
{
    /// <summary>
    /// Only the width is kept, and Count and Bilinear use it for the height too, so the texture has
    /// to be square.
    /// </summary>
    public static Pixels Read(IGraphicsDevice device, RenderTexture texture)
    {
        var bytes = new byte[texture.Width * texture.Height * 4];
        device.ReadPixels(texture, bytes);
        return new Pixels(texture.Width, bytes);
    }

    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        // Rows follow one another without padding, four bytes a texel: at size 1024, texel (2, 1)
        // starts at byte 4104. An x equal to size would land on the first texel of the next row,
        // so callers keep to the range.
        var i = (y * size + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public int Count(Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var count = 0;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                if (match(At(x, y))) count++;
        return count;
    }

    /// <summary>A bilinear sample at a point in texel units (texel x's centre is at x + 0.5), as the GPU filters.</summary>
    public Vector4 Bilinear(float x, float y)
    {
        // Moves texel centres onto whole numbers: x = 410 becomes 409.5, which gives x0 = 409 and
        // a weight of 0.5 for texel 410.
        var fx = x - 0.5f;
        var fy = y - 0.5f;
        // Floor, not a plain cast, because a cast rounds towards zero: x = 0.2 gives fx = -0.3,
        // which must become texel -1 with a weight of 0.7.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Vector4 Texel(int px, int py)
        {
            // Neighbours beyond the border repeat the edge texel, which also keeps At within its
            // range.
            var (r, g, b, a) = At(Math.Clamp(px, 0, size - 1), Math.Clamp(py, 0, size - 1));
            return new Vector4(r, g, b, a) / 255f;
        }
        var bottom = Vector4.Lerp(Texel(x0, y0), Texel(x0 + 1, y0), tx);
        var top = Vector4.Lerp(Texel(x0, y0 + 1), Texel(x0 + 1, y0 + 1), tx);
        return Vector4.Lerp(bottom, top, ty);
    }
}
