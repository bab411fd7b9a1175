using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Painting;

/// <summary>
/// A model that carries dirt: an RGBA mask over its mesh's texture space whose alpha is the dirt (1 dirty,
/// 0 clean). Particles hitting its collider paint the mask through <see cref="HitParticlesPainter"/>; the
/// desktop draws it with the grime shader, which reads the mask as "_MaskTex".
/// </summary>
public sealed class PaintableModel : Component, ISceneFieldCheck, IPreparedAhead
{
    public const string MaskProperty = "_MaskTex";
    public const string GrimeTextureProperty = "_GrimeTex";
    public const string GrimeColorProperty = "_GrimeColor";

    /// <summary>1 on the material once the mask's red channel carries each texel's dirt kind.</summary>
    public const string DirtKindsProperty = "_DirtKinds";

    /// <summary>The clean model's mean lightness (0 black to 1 white), which dirt keeps its distance from.</summary>
    public const string CleanLightnessProperty = "_CleanLightness";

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
    /// For each direction (in the model's own space), the share of the surface that is still dirty on the side
    /// of the model that direction points to: what a player sees as "the dirty side". Samples every
    /// <paramref name="stride"/>-th texel, which is plenty for choosing where to turn. A texel belongs to a side when
    /// its direction from the centre lies within <paramref name="sideCosine"/> of it: the broad default suits a
    /// wide spray, a narrow jet needs many narrower sides to find the dirty spot it misses.
    /// </summary>
    public void DirtBySide(ReadOnlySpan<Vector3> directions, Span<float> dirtyShare, int stride = 1, float sideCosine = 0.6f)
    {
        var map = Mask.Map;
        var alpha = Mask.SlotAlpha;
        var centre = GetComponent<MeshFilter>()?.mesh?.Bounds.Center ?? Vector3.Zero;
        Span<double> dirty = stackalloc double[directions.Length];
        Span<double> total = stackalloc double[directions.Length];
        for (var i = 0; i < map.CoveredCount; i += Math.Max(1, stride))
        {
            var offset = new Vector3(map.X[i], map.Y[i], map.Z[i]) - centre;
            var length = offset.Length();
            if (length < 1e-6f) continue;
            var isDirty = alpha[i] > 127;
            for (var d = 0; d < directions.Length; d++)
            {
                if (Vector3.Dot(offset, directions[d]) < sideCosine * length) continue;
                total[d] += map.Weight[i];
                if (isDirty) dirty[d] += map.Weight[i];
            }
        }
        for (var d = 0; d < directions.Length; d++) dirtyShare[d] = total[d] > 0 ? (float)(dirty[d] / total[d]) : 0f;
    }

    /// <summary>
    /// The index of the direction whose side holds the most dirt (by <see cref="DirtBySide"/>), or -1 when no side
    /// has more than a trace left. <paramref name="scratch"/> takes one share per direction.
    /// </summary>
    public int DirtiestSide(ReadOnlySpan<Vector3> directions, Span<float> scratch, int stride = 1)
    {
        DirtBySide(directions, scratch, stride);
        return Dirtiest(scratch);
    }

    /// <summary>
    /// The index of the highest of the sides' dirty shares (as <see cref="DirtBySide"/> gives them; the first of
    /// equal ones), or -1 when none is above a trace no player would turn the model for.
    /// </summary>
    public static int Dirtiest(ReadOnlySpan<float> dirtyShare)
    {
        const float Trace = 0.02f;
        var best = -1;
        for (var i = 0; i < dirtyShare.Length; i++)
            if (dirtyShare[i] > Trace && (best < 0 || dirtyShare[i] > dirtyShare[best])) best = i;
        return best;
    }

    /// <summary>
    /// Lays two dirt kinds over the model (see <see cref="DirtMask.LayKinds"/>) and has its material draw each
    /// texel by its kind.
    /// </summary>
    public void LayKinds(int baseKind, int spotKind, float share, Func<Vector3, float> score) =>
        LayKinds(DirtMask.PlanKinds(Mask.Map, baseKind, spotKind, share, score));

    /// <summary>Lays kinds planned ahead for this model's map (see <see cref="DirtMask.PlanKinds"/>), as the other overload would.</summary>
    public void LayKinds(DirtKindPlan plan)
    {
        Mask.SetKinds(plan);
        GetComponent<MeshRenderer>()?.material?.SetFloat(Material.PropertyToId(DirtKindsProperty), 1f);
    }

    /// <summary>
    /// The texel map that this model's masks (the template's copies) use, built on a worker thread unless it is
    /// built or being built already.
    /// </summary>
    public Task<SurfaceTexelMap> MapAhead()
    {
        var mesh = GetComponent<MeshFilter>()?.mesh
                   ?? throw new InvalidOperationException($"{this} needs a MeshFilter with a mesh on the same object.");
        return SurfaceTexelMapCache.Shared.Prepare(mesh, maskWidth, maskHeight);
    }

    /// <summary>Sets every texel to the colour: (1,1,1,1) paints all dirt back, (0,0,0,0) cleans at once.</summary>
    public void ClearAll(Color color) => Mask.ClearAll(color);

    /// <summary>
    /// The largest mask side a scene may ask for: a model's mask, its texel map and its GPU textures grow with the
    /// square of it, and 8192 already takes several gigabytes for one model.
    /// </summary>
    public const int MaxMaskSize = 4096;

    public (string Field, string Problem)? FindBadField()
    {
        if (maskWidth is < 1 or > MaxMaskSize) return (nameof(maskWidth), SizeProblem(maskWidth));
        if (maskHeight is < 1 or > MaxMaskSize) return (nameof(maskHeight), SizeProblem(maskHeight));
        if (GetComponent<MeshFilter>()?.mesh is null) return ("", "a paintable model needs a MeshFilter with a mesh on the same object");
        return null;

        static string SizeProblem(int size) => $"{size} texels is not a mask size (1 to {MaxMaskSize})";
    }

    protected internal override void Awake()
    {
        // Each model gets its own copy of the material so its mask does not show on its siblings.
        if (GetComponent<MeshRenderer>() is { material: { } shared } renderer)
        {
            var material = shared.Copy($"{shared.Name} ({Name})");
            material.SetTexture(MaskProperty, MaskTexture);
            if (material.GetTexture(GrimeTextureProperty) is null) material.SetTexture(GrimeTextureProperty, GrimeNoise.Shared);
            material.SetColor(GrimeColorProperty, grimeColor);
            material.SetFloat(Material.PropertyToId(CleanLightnessProperty), CleanLightness(material));
            renderer.material = material;
        }
    }

    // The mean lightness of the tint times the vertex colours, as the eye weighs the channels.
    private float CleanLightness(Material material)
    {
        var tint = material.GetColor(Material.MainColor);
        var colors = GetComponent<MeshFilter>()?.mesh?.Colors;
        double sum = 0;
        var count = colors?.Length ?? 0;
        for (var i = 0; i < count; i++) sum += Lightness(colors![i], tint);
        return count == 0 ? Lightness(Color.White, tint) : (float)(sum / count);

        static float Lightness(Color c, Color tint) =>
            0.2126f * c.R * tint.R + 0.7152f * c.G * tint.G + 0.0722f * c.B * tint.B;
    }

    /// <summary>Builds the texel map of the template's mesh on a worker thread, for the copies' masks.</summary>
    Task? IPreparedAhead.PrepareAhead() =>
        GetComponent<MeshFilter>()?.mesh is { } mesh && MaskSizeIsValid
            ? SurfaceTexelMapCache.Shared.Prepare(mesh, maskWidth, maskHeight)
            : null;

    // Anything else is refused when a copy makes its mask, with the reason.
    private bool MaskSizeIsValid =>
        maskWidth is >= 1 and <= MaxMaskSize && maskHeight is >= 1 and <= MaxMaskSize;

    /// <summary>Runs when the model's object is destroyed: its mask's arrays go to the next model's mask.</summary>
    protected internal override void OnDestroy()
    {
        _mask?.Release();
        _mask = null;
        _texture = null;
    }

    protected internal override void OnCopiedFromTemplate()
    {
        _mask = null;
        _texture = null;
    }
}
