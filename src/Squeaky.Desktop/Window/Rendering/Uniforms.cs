using System.Numerics;
using Raylib_cs;
using PlatformColor = Squeaky.Platform.Core.Color;

namespace Squeaky.Desktop.Window;

/// <summary>Typed uniform writes for the bound program; a location of -1 (unused by the shader) is ignored.</summary>
internal static unsafe class Uniforms
{
    public static void Set(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Set(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Set(int location, PlatformColor value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void SetRgb(int location, PlatformColor value) => Set(location, new Vector3(value.R, value.G, value.B));

    /// <summary>
    /// Our matrices multiply row vectors (v * M); the shaders multiply column vectors, so they get the transpose.
    /// </summary>
    public static void Set(int location, Matrix4x4 rowVectorMatrix)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVectorMatrix));
    }

    /// <summary>Points a sampler at a texture unit and binds the texture there.</summary>
    public static void SetTexture(int location, int unit, uint textureId)
    {
        if (location < 0) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(textureId);
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Sampler2D, 1);
    }
}
