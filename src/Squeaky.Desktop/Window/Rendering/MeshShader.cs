/*
 * Links the shared mesh.vs with one chosen fragment shader and looks up its uniform locations
 * once, at construction, so drawing needs no lookups by name. Use binds the program and fills in
 * the camera, fog and light values; the other locations are left for the caller to write after it.
 * Uniform values stay with their program between binds, which is why one write per frame number is
 * enough.
 */
using System.Numerics;

namespace Squeaky.Desktop.Window;

/// <summary>A surface program (lit, unlit or grime) with the uniform locations the mesh pass writes.</summary>
internal sealed class MeshShader : IDisposable
{
    private readonly ShaderProgram _program;
    /// <summary>
    /// No frame has number -1, as SceneRenderer counts up from 1, so the first Use writes the
    /// values.
    /// </summary>
    private int _frameSet = -1;

    public MeshShader(string fragmentFile)
    {
        _program = new ShaderProgram("mesh.vs", fragmentFile);
        // A uniform the linked program lacks gives -1, and OpenGL ignores writes to that location,
        // so one set of lookups suits different fragment shaders.
        Model = _program.Location("u_model");
        NormalMatrix = _program.Location("u_normalMatrix");
        ViewProjection = _program.Location("u_viewProjection");
        Color = _program.Location("u_color");
        Glossiness = _program.Location("u_glossiness");
        MainTexture = _program.Location("u_mainTex");
        GrimeColor = _program.Location("u_grimeColor");
        MaskTexture = _program.Location("u_maskTex");
        GrimeTexture = _program.Location("u_grimeTex");
        DirtGlow = _program.Location("u_dirtGlow");
        DirtGlowTime = _program.Location("u_dirtGlowTime");
        HighContrast = _program.Location("u_highContrast");
        DirtKinds = _program.Location("u_dirtKinds");
        CleanLightness = _program.Location("u_cleanLightness");
        LightDirection = _program.Location("u_lightDirection");
        LightColor = _program.Location("u_lightColor");
        Ambient = _program.Location("u_ambient");
        CameraPosition = _program.Location("u_cameraPosition");
        FogColor = _program.Location("u_fogColor");
        FogDistance = _program.Location("u_fogDistance");
    }

    public int Model { get; }
    public int NormalMatrix { get; }
    public int ViewProjection { get; }
    public int Color { get; }
    public int Glossiness { get; }
    public int MainTexture { get; }
    public int GrimeColor { get; }
    public int MaskTexture { get; }
    public int GrimeTexture { get; }
    public int DirtGlow { get; }
    public int DirtGlowTime { get; }
    public int HighContrast { get; }
    public int DirtKinds { get; }
    public int CleanLightness { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int Ambient { get; }
    public int CameraPosition { get; }
    public int FogColor { get; }
    public int FogDistance { get; }

    /// <summary>Binds the program; the camera and light are written the first time it is used in a frame.</summary>
    public void Use(int frame, in CameraView view, in SceneLight light)
    {
        _program.Use();
        // Binding comes before this return because another program may be current. A second view
        // or light passed under the same frame number is not written.
        if (_frameSet == frame) return;
        _frameSet = frame;
        Uniforms.Set(ViewProjection, view.ViewProjection);
        Uniforms.Set(CameraPosition, view.Position);
        Uniforms.SetRgb(FogColor, view.Horizon);
        // Haze is faint at half the far plane and thick near it.
        Uniforms.Set(FogDistance, view.FarClip * 0.8f);
        // Normalize turns a zero vector into NaN; SceneLight.None avoids that by pointing straight
        // up.
        Uniforms.Set(LightDirection, Vector3.Normalize(light.TowardsLight));
        Uniforms.Set(LightColor, light.Color);
        Uniforms.Set(Ambient, light.Ambient);
    }

    public void Dispose() => _program.Dispose();
}
