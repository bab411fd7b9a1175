using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Import;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Tests.Import;

public sealed class ModelImporterTests : IDisposable
{
    private const float Side = 1.7f;
    private readonly string _folder = Directory.CreateTempSubdirectory("squeaky-import-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string format, List<ExportPart> parts, string name = "sample")
    {
        switch (format)
        {
            case "glb":
                GltfWriter.WriteGlb(Path.Combine(_folder, name + ".glb"), parts);
                return Path.Combine(_folder, name + ".glb");
            case "gltf":
                GltfWriter.WriteGltf(_folder, name, parts);
                return Path.Combine(_folder, name + ".gltf");
            default:
                ObjWriter.Write(_folder, name, parts);
                return Path.Combine(_folder, name + ".obj");
        }
    }

    [Theory]
    [InlineData("glb")]
    [InlineData("gltf")]
    [InlineData("obj")]
    public void Each_part_keeps_its_name_triangles_and_colour_and_the_model_is_fitted(string format)
    {
        var parts = SampleModels.Parts(texture: false);
        var model = ModelImporter.Import(Write(format, parts), Side);
        var mesh = model.Mesh;

        Assert.Equal(["Body", "Lid", "Knob"], mesh.Parts!.Names);
        Assert.Equal(parts.Sum(p => p.Indices.Length / 3), mesh.TriangleCount);
        for (var part = 0; part < 3; part++)
            Assert.Equal(parts[part].Indices.Length / 3, Enumerable.Range(0, mesh.TriangleCount).Count(t => mesh.Parts.PartOf(t) == part));
        // Centred, largest side scaled to the game's size.
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center, new Vector3Comparer(1e-4f));
        var size = mesh.Bounds.Size;
        Assert.Equal(Side, MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 3);
        // The knob's node transform puts it on top: its triangles are the highest.
        var knobTop = TopOfPart(mesh, 2);
        Assert.True(knobTop > TopOfPart(mesh, 1) && knobTop > TopOfPart(mesh, 0));
        // The lid keeps its own colour in its vertices; with no picture there is no texture.
        Assert.Null(model.BaseTexture);
        var lidVertex = mesh.Indices[3 * Enumerable.Range(0, mesh.TriangleCount).First(t => mesh.Parts.PartOf(t) == 1)];
        Assert.Equal(SampleModels.LidColor.R, mesh.Colors![lidVertex].R, 3);
        Assert.Equal(SampleModels.LidColor.B, mesh.Colors[lidVertex].B, 3);
        // The lid had no UVs, so the kit laid out new ones that a mask can use.
        Assert.True(model.BuiltAtlas);
        Assert.False(UvAtlas.NeedsAtlas(mesh));
    }

    [Theory]
    [InlineData("glb")]
    [InlineData("gltf")]
    public void A_picture_is_baked_into_the_new_atlas_where_its_texels_land(string format)
    {
        var model = ModelImporter.Import(Write(format, SampleModels.Parts(texture: true)), Side);
        var mesh = model.Mesh;
        var texture = Assert.IsType<Texture2D>(model.BaseTexture);
        Assert.True(model.BuiltAtlas);

        // The body's picture is red where its source u was below one half and green above; after the atlas the
        // triangle's new UVs must find those colours in the baked texture. Facing +x is u near 0.5 +- 0.25.
        var red = 0;
        var green = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            if (mesh.Parts!.PartOf(t) != 0) continue;
            var centre = (mesh.Uv[mesh.Indices[3 * t]] + mesh.Uv[mesh.Indices[3 * t + 1]] + mesh.Uv[mesh.Indices[3 * t + 2]]) / 3;
            var x = (int)(centre.X * texture.Width);
            var y = (int)(centre.Y * texture.Height);
            var at = (y * texture.Width + x) * 4;
            if (texture.Data[at] > 200 && texture.Data[at + 1] < 50) red++;
            if (texture.Data[at + 1] > 200 && texture.Data[at] < 50) green++;
        }
        var bodyTriangles = Enumerable.Range(0, mesh.TriangleCount).Count(t => mesh.Parts!.PartOf(t) == 0);
        Assert.True(red > bodyTriangles / 3 && green > bodyTriangles / 3, $"{red} red, {green} green of {bodyTriangles}");
        // The lid has no picture: its texels are its own blue, and the vertices let the picture through unchanged.
        var lid = Enumerable.Range(0, mesh.TriangleCount).First(t => mesh.Parts!.PartOf(t) == 1);
        var lidCentre = (mesh.Uv[mesh.Indices[3 * lid]] + mesh.Uv[mesh.Indices[3 * lid + 1]] + mesh.Uv[mesh.Indices[3 * lid + 2]]) / 3;
        var lidAt = ((int)(lidCentre.Y * texture.Height) * texture.Width + (int)(lidCentre.X * texture.Width)) * 4;
        Assert.InRange(texture.Data[lidAt + 2], 200, 255);
        Assert.All(mesh.Colors!, color => Assert.Equal(Color.White, color));
    }

    [Fact]
    public void Good_uvs_are_kept_as_they_are()
    {
        var sphere = MeshBuilder.Sphere(1, 24, 12);
        Assert.False(UvAtlas.NeedsAtlas(sphere));
        var path = Write("glb", [new ExportPart("Ball", sphere.Positions, sphere.Normals, sphere.Indices, Color.White, Uv: sphere.Uv,
            Png: SampleModels.StripesPng())]);
        var model = ModelImporter.Import(path, Side);

        Assert.False(model.BuiltAtlas);
        Assert.Equal(sphere.Uv, model.Mesh.Uv);
        Assert.Equal(["Ball"], model.Mesh.Parts!.Names);
        // The one picture on kept UVs is the texture as it came.
        var texture = Assert.IsType<Texture2D>(model.BaseTexture);
        Assert.Equal(PngReader.Decode(SampleModels.StripesPng()).Rgba, texture.Data);
    }

    [Fact]
    public void Obj_materials_give_the_parts_their_colours_and_pictures()
    {
        var sphere = MeshBuilder.Sphere(1, 24, 12);
        File.WriteAllBytes(Path.Combine(_folder, "skin.png"), SampleModels.StripesPng());
        ObjWriter.Write(_folder, "ball", [new ExportPart("Ball", sphere.Positions, sphere.Normals, sphere.Indices, Color.White, Uv: sphere.Uv)]);
        File.AppendAllText(Path.Combine(_folder, "ball.mtl"), "map_Kd -s 1 1 1 skin.png\n");
        var model = ModelImporter.Import(Path.Combine(_folder, "ball.obj"), Side);

        var texture = Assert.IsType<Texture2D>(model.BaseTexture);
        Assert.False(model.BuiltAtlas);
        // OBJ counts v from the bottom; the picture still lands the right way up: u below a half is red.
        var (x, y) = ((int)(0.25f * texture.Width), texture.Height / 2);
        Assert.True(texture.Data[(y * texture.Width + x) * 4] > 200);
        Assert.Empty(model.Warnings);
    }

    [Fact]
    public void A_jpeg_picture_leaves_the_base_colour_and_says_so()
    {
        var parts = SampleModels.Parts(texture: false);
        parts[0] = parts[0] with { Png = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0] };
        var model = ModelImporter.Import(Write("glb", parts), Side);

        Assert.Contains(model.Warnings, warning => warning.Contains("JPEG"));
        Assert.Null(model.BaseTexture);
    }

    private static float TopOfPart(Mesh mesh, int part)
    {
        var top = float.NegativeInfinity;
        for (var t = 0; t < mesh.TriangleCount; t++)
            if (mesh.Parts!.PartOf(t) == part)
                for (var k = 0; k < 3; k++) top = MathF.Max(top, mesh.Positions[mesh.Indices[3 * t + k]].Y);
        return top;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 value) => 0;
    }
}
