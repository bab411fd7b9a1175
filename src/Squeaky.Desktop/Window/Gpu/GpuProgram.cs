using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Material = Squeaky.Platform.Rendering.Material;

namespace Squeaky.Desktop.Window;

/// <summary>
/// A program of the GPU device whose uniforms are named like material properties ("_Radius", "_MainTex"): a
/// material's values are bound by identifier, each name's location looked up once.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private const string ModelMatrix = "u_model";
    private const string TexelSizeName = "u_texelSize";

    private readonly LinkedProgram _program;
    private readonly Dictionary<int, int> _locations = [];

    public GpuProgram(string vertexFile, string? geometryFile, string fragmentFile)
    {
        _program = new LinkedProgram(vertexFile, geometryFile, fragmentFile);
        Model = _program.Location(ModelMatrix);
        TexelSize = _program.Location(TexelSizeName);
    }

    public int Model { get; }

    /// <summary>One texel of the target in clip units, for programs that grow shapes by texels.</summary>
    public int TexelSize { get; }

    public void Use() => _program.Use();

    /// <summary>Writes every property of the material that the program reads; textures take units from <paramref name="firstUnit"/>.</summary>
    public void Bind(Material material, Func<ITexture, uint> textureId, int firstUnit)
    {
        foreach (var (id, value) in material.Floats)
        {
            var location = Location(id);
            if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
        }
        foreach (var (id, value) in material.Vectors)
        {
            var location = Location(id);
            var copy = value;
            if (location >= 0) Rlgl.SetUniform(location, &copy, (int)ShaderUniformDataType.Vec4, 1);
        }
        foreach (var (id, value) in material.Colors)
        {
            var location = Location(id);
            var copy = value;
            if (location >= 0) Rlgl.SetUniform(location, &copy, (int)ShaderUniformDataType.Vec4, 1);
        }
        var unit = firstUnit;
        foreach (var (id, texture) in material.Textures)
        {
            var location = Location(id);
            if (location < 0) continue;
            Uniforms.SetTexture(location, unit++, textureId(texture));
        }
    }

    /// <summary>Binds one texture to the sampler of a property name's identifier.</summary>
    public void BindTexture(int propertyId, int unit, uint texture)
    {
        var location = Location(propertyId);
        if (location >= 0) Uniforms.SetTexture(location, unit, texture);
    }

    public void SetModel(Matrix4x4 modelToWorld) => Uniforms.Set(Model, modelToWorld);

    public void SetTarget(RenderTexture target) => Uniforms.Set(TexelSize, 2f / target.Width);

    public void Dispose() => _program.Dispose();

    private int Location(int propertyId)
    {
        if (_locations.TryGetValue(propertyId, out var location)) return location;
        location = Material.PropertyName(propertyId) is { } name ? _program.Location(name) : -1;
        _locations[propertyId] = location;
        return location;
    }
}
