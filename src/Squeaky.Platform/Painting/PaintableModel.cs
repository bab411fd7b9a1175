using System.Numerics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Painting;

/// <summary>
/// A model that carries dirt: an RGBA mask over its mesh's texture space whose alpha is the dirt (1 dirty,
/// 0 clean). Particles hitting its collider paint the mask through <see cref="HitParticlesPainter"/>; the
/// desktop draws it with the grime shader, which reads the mask as "_MaskTex".
/// </summary>
public sealed class PaintableModel : Component
{
    public const string MaskProperty = "_MaskTex";
    public const string GrimeTextureProperty = "_GrimeTex";
    public const string GrimeColorProperty = "_GrimeColor";

    public int maskWidth = 512;
    public int maskHeight = 512;

    /// <summary>The tint of the grime layer.</summary>
    public Color grimeColor = new(0.36f, 0.25f, 0.14f);

    private DirtMask? _mask;
    private MaskTexture? _texture;

    /// <summary>The mask, made on first use from the mesh on the same object; starts fully dirty.</summary>
    public DirtMask Mask
    {
        get
        {
            if (_mask is not null) return _mask;
            var mesh = GetComponent<MeshFilter>()?.mesh
                       ?? throw new InvalidOperationException($"{this} needs a MeshFilter with a mesh on the same object.");
            _mask = new DirtMask(SurfaceTexelMapCache.Shared.Get(mesh, maskWidth, maskHeight));
            _mask.ClearAll(Color.White);
            return _mask;
        }
    }

    /// <summary>The mask as a texture the renderer can upload row by row.</summary>
    public ITextureSource MaskTexture => _texture ??= new MaskTexture(Mask);

    /// <summary>
    /// The area-weighted centre of the still-dirty surface in the model's own space, and the dirty share of the
    /// surface; false when nothing is dirty. What a player sees as "where the dirt is".
    /// </summary>
    public bool TryGetDirtCentre(out Vector3 centre, out float dirtyShare)
    {
        var mask = Mask;
        var map = mask.Map;
        var alpha = mask.SlotAlpha;
        double x = 0, y = 0, z = 0, dirty = 0, total = 0;
        for (var i = 0; i < map.CoveredCount; i++)
        {
            var weight = map.Weight[i];
            total += weight;
            if (alpha[i] <= 127) continue;
            dirty += weight;
            x += map.X[i] * weight;
            y += map.Y[i] * weight;
            z += map.Z[i] * weight;
        }
        dirtyShare = total > 0 ? (float)(dirty / total) : 0f;
        centre = dirty > 0 ? new Vector3((float)(x / dirty), (float)(y / dirty), (float)(z / dirty)) : Vector3.Zero;
        return dirty > 0;
    }

    /// <summary>Sets every texel to the colour: (1,1,1,1) paints all dirt back, (0,0,0,0) cleans at once.</summary>
    public void ClearAll(Color color) => Mask.ClearAll(color);

    protected internal override void Awake()
    {
        // Each model gets its own copy of the material so its mask does not show on its siblings.
        if (GetComponent<MeshRenderer>() is { material: { } shared } renderer)
        {
            var material = shared.Copy($"{shared.Name} ({Name})");
            material.SetTexture(MaskProperty, MaskTexture);
            if (material.GetTexture(GrimeTextureProperty) is null) material.SetTexture(GrimeTextureProperty, GrimeNoise.Shared);
            material.SetColor(GrimeColorProperty, grimeColor);
            renderer.material = material;
        }
    }

    protected internal override void OnCopiedFromTemplate()
    {
        _mask = null;
        _texture = null;
    }
}
