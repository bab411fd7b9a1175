/*
 * Draws a frame's mesh renderers in two steps that share one queue. DrawOpaque walks the
 * renderers, draws the solid sub-meshes at once and puts the others in _seeThrough; DrawSeeThrough
 * then draws and empties that queue, so it has to follow in the same frame. Both go through
 * DrawSubMesh, which picks one of four shaders, resolves textures, writes uniforms and issues the
 * indexed draw. A GL context must exist before construction, and IndexedDraw.Load must have run
 * before the first draw.
 */
using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Material = Squeaky.Platform.Rendering.Material;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Draws every gathered mesh renderer, sub-mesh by sub-mesh with its material's shader: opaque surfaces first,
/// then see-through ones (colour alpha below 1) without depth writes.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    // rlgl's face names; the view space is left-handed, so outward faces reach the screen clockwise.
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Used only when the material holds no glossiness at all; a stored 0 is kept, because
    /// DrawSubMesh asks HasFloat instead of testing the value.
    /// </summary>
    private const float DefaultGlossiness = 0.3f;

    /// <summary>
    /// These identifiers are looked up once, so the reads for each draw go by integer and not by
    /// name.
    /// </summary>
    private static readonly int ColorId = Material.PropertyToId(Material.MainColor);
    private static readonly int MainTextureId = Material.PropertyToId(Material.MainTexture);
    private static readonly int GlossinessId = Material.PropertyToId(Material.Glossiness);
    private static readonly int MaskTextureId = Material.PropertyToId(PaintableModel.MaskProperty);
    private static readonly int GrimeTextureId = Material.PropertyToId(PaintableModel.GrimeTextureProperty);
    private static readonly int GrimeColorId = Material.PropertyToId(PaintableModel.GrimeColorProperty);
    private static readonly int DirtGlowId = Material.PropertyToId(DirtGlow.GlowProperty);
    private static readonly int DirtGlowTimeId = Material.PropertyToId(DirtGlow.GlowTimeProperty);
    private static readonly int HighContrastId = Material.PropertyToId(Material.HighContrastGrime);
    private static readonly int DirtKindsId = Material.PropertyToId(PaintableModel.DirtKindsProperty);
    private static readonly int CleanLightnessId = Material.PropertyToId(PaintableModel.CleanLightnessProperty);
    private static readonly int PaintedMaskId = Material.PropertyToId(Material.PaintedMaskTexture);

    private readonly MeshShader _lit = new("lit.fs");
    private readonly MeshShader _unlit = new("unlit.fs");
    private readonly MeshShader _grime = new("grime.fs");
    private readonly MeshShader _painted = new("painted.fs");
    private readonly MeshUploads _meshes = new();
    private readonly TextureUploads _textures;
    private readonly GlGraphicsDevice _gpu;
    private readonly uint _clearTexture;
    /// <summary>
    /// Keeps the order in which the renderers were gathered, which is also the drawing order.
    /// </summary>
    private readonly List<PendingDraw> _seeThrough = [];

    /// <summary>
    /// Carries the mesh and material already chosen, so the second step repeats neither lookup.
    /// </summary>
    private readonly record struct PendingDraw(MeshRenderer Renderer, GpuMesh Mesh, SubMesh Range, Material Material);

    public MeshPass(TextureUploads textures, GlGraphicsDevice gpu)
    {
        _textures = textures;
        _gpu = gpu;
        // An absent dirt mask means a clean surface: sample transparent, not raylib's white.
        uint clear = 0;
        // The four zero bytes make a single RGBA texel with alpha 0.
        _clearTexture = Rlgl.LoadTexture(&clear, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>Draws the opaque sub-meshes and keeps the see-through ones for <see cref="DrawSeeThrough"/>.</summary>
    public void DrawOpaque(List<MeshRenderer> renderers, in CameraView view, in SceneLight light, int frame, FrameStats stats)
    {
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        foreach (var renderer in renderers)
        {
            // A renderer with no filter, no mesh or no indices is skipped before anything is
            // uploaded for it.
            var mesh = renderer.SceneObject.GetComponent<MeshFilter>()?.mesh;
            if (mesh is null || mesh.Indices.Length == 0) continue;
            var gpu = _meshes.Get(mesh, frame);
            var subMeshes = mesh.SubMeshes;
            for (var i = 0; i < subMeshes.Length; i++)
            {
                // A missing material skips this sub-mesh alone. With two extra materials,
                // sub-meshes 1 and 2 use extras 0 and 1, and sub-mesh 3 gets the main one.
                if (MaterialFor(renderer, i) is not { } material) continue;
                // Only the material colour's alpha decides: 0.99 is queued, 1 is drawn now, and
                // the texture's own alpha plays no part.
                if (material.GetColor(ColorId).A < 1f) _seeThrough.Add(new PendingDraw(renderer, gpu, subMeshes[i], material));
                else DrawSubMesh(renderer, gpu, subMeshes[i], material, view, light, frame, stats);
            }
        }
        Finish();
    }

    /// <summary>Draws what <see cref="DrawOpaque"/> kept back, over everything opaque, without depth writes.</summary>
    public void DrawSeeThrough(in CameraView view, in SceneLight light, int frame, FrameStats stats)
    {
        if (_seeThrough.Count > 0)
        {
            Rlgl.EnableDepthTest();
            // The depth test stays on, so opaque surfaces still hide these, but one see-through
            // surface does not block another drawn after it.
            Rlgl.DisableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            foreach (var draw in _seeThrough) DrawSubMesh(draw.Renderer, draw.Mesh, draw.Range, draw.Material, view, light, frame, stats);
            // Depth writes must come back on, since OpenGL's depth clear obeys this mask too.
            Rlgl.EnableDepthMask();
            _seeThrough.Clear();
            Finish();
        }
        // Stands outside the condition so that it also runs in frames with an empty queue, and
        // comes last because queued draws hold GPU meshes until they are drawn.
        _meshes.ReleaseUnused(frame);
    }

    private static void Finish()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>Sub-mesh 0 uses the main material, sub-mesh i the (i-1)th extra one, falling back to the main one.</summary>
    private static Material? MaterialFor(MeshRenderer renderer, int subMesh) =>
        subMesh > 0 && subMesh - 1 < renderer.extraMaterials.Count ? renderer.extraMaterials[subMesh - 1] : renderer.material;

    private void DrawSubMesh(MeshRenderer renderer, GpuMesh mesh, SubMesh range, Material material, in CameraView view,
        in SceneLight light, int frame, FrameStats stats)
    {
        if (range.IndexCount <= 0) return;
        var shader = material.Shader switch
        {
            Material.UnlitShader => _unlit,
            Material.GrimeShader => _grime,
            Material.PaintedShader => _painted,
            _ => _lit,
        };
        // Must precede the uniform writes below, which go to the program in use.
        shader.Use(frame, view, light);

        // A matrix without an inverse, such as one scaled to zero along an axis, gets the identity
        // as its normal matrix.
        var model = renderer.Transform.LocalToWorldMatrix;
        Uniforms.Set(shader.Model, model);
        // Normals go through the inverse transpose; handed over transposed, that is the plain inverse.
        if (shader.NormalMatrix >= 0)
            Rlgl.SetUniformMatrix(shader.NormalMatrix, Matrix4x4.Invert(model, out var inverse) ? inverse : Matrix4x4.Identity);
        Uniforms.Set(shader.Color, material.GetColor(ColorId));
        Uniforms.Set(shader.Glossiness, material.HasFloat(Material.Glossiness) ? material.GetFloat(GlossinessId) : DefaultGlossiness);
        // Uploads first: an upload binds its texture on the active unit, which would replace one bound before it.
        var mainTexture = TextureId(material.GetTexture(MainTextureId), Rlgl.GetTextureIdDefault(), frame);
        // The painted shader takes its mask from a different property, but shares the sampler and
        // the transparent fallback.
        var maskTexture = TextureId(material.GetTexture(shader == _painted ? PaintedMaskId : MaskTextureId), _clearTexture, frame);
        var grimeTexture = TextureId(material.GetTexture(GrimeTextureId), Rlgl.GetTextureIdDefault(), frame);
        Uniforms.SetTexture(shader.MainTexture, 0, mainTexture);
        Uniforms.Set(shader.GrimeColor, material.GetColor(GrimeColorId));
        Uniforms.SetTexture(shader.MaskTexture, 1, maskTexture);
        Uniforms.Set(shader.HighContrast, material.GetFloat(HighContrastId));
        Uniforms.Set(shader.DirtKinds, material.GetFloat(DirtKindsId));
        Uniforms.Set(shader.CleanLightness, material.GetFloat(CleanLightnessId));
        Uniforms.SetTexture(shader.GrimeTexture, 2, grimeTexture);
        Uniforms.Set(shader.DirtGlow, material.GetFloat(DirtGlowId));
        Uniforms.Set(shader.DirtGlowTime, material.GetFloat(DirtGlowTimeId));

        mesh.Bind();
        // The start counts indices, not bytes: 6 becomes a byte offset of 24.
        IndexedDraw.Triangles(range.IndexStart, range.IndexCount);
        stats.DrawCalls++;
    }

    /// <summary>
    /// Null, a released render texture or any other kind of texture yields the caller's fallback.
    /// </summary>
    private uint TextureId(ITexture? texture, uint fallback, int frame) => texture switch
    {
        ITextureSource picture => _textures.Get(picture, frame).Id,
        RenderTexture rendered when !rendered.IsReleased => _gpu.TextureId(rendered),
        _ => fallback,
    };

    /// <summary>
    /// Frees what this object created; the texture uploads and the device came from outside and are
    /// left alone.
    /// </summary>
    public void Dispose()
    {
        _meshes.Dispose();
        Rlgl.UnloadTexture(_clearTexture);
        _lit.Dispose();
        _unlit.Dispose();
        _grime.Dispose();
        _painted.Dispose();
    }
}
