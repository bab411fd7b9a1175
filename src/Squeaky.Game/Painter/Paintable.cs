using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;
using Squeaky.Platform.Scene;

/// <summary>
/// A model that strokes can be painted on: four square render textures (the mask, a support copy of it, the
/// map of the mesh's UV islands and the mask extended across island borders), the last of which its renderer's
/// shared material shows as "_MaskTexture". <see cref="Initialize"/> makes them, then the painter's
/// <see cref="PaintManager.InitTextures"/> renders the island map.
/// </summary>
public class Paintable : Component
{
    public const int TEXTURE_SIZE = 1024;

    [SceneField] private MeshRenderer? meshRenderer;
    [SceneField] private MeshFilter? meshFilter;

    /// <summary>How many texels the extend pass reaches across island borders.</summary>
    public float extendsIslandOffset = 1;

    /// <summary>The picture every render texture starts from; none leaves them transparent black.</summary>
    public Texture2D? texture;

    private readonly int _maskTextureID = Shader.PropertyToID(Material.PaintedMaskTexture);

    // Textures forgotten on disable; the material may still show one, so they are freed when new ones replace them.
    private readonly List<RenderTexture> _forgotten = [];

    public RenderTexture? ExtendIslandsRenderTexture { get; private set; }
    public RenderTexture? UvIslandsRenderTexture { get; private set; }
    public RenderTexture? MaskRenderTexture { get; private set; }
    public RenderTexture? SupportTexture { get; private set; }

    public MeshRenderer? MeshRenderer => meshRenderer;

    public Mesh? Mesh => meshFilter?.mesh;

    /// <summary>Makes and seeds the four render textures and hands the extended mask to the shared material.</summary>
    public void Initialize()
    {
        Forget();
        MaskRenderTexture = NewTexture();
        ExtendIslandsRenderTexture = NewTexture();
        UvIslandsRenderTexture = NewTexture();
        SupportTexture = NewTexture();

        var device = World.Service<Graphics>().Device;
        if (texture is not null)
        {
            device.Blit(texture, MaskRenderTexture);
            device.Blit(texture, ExtendIslandsRenderTexture);
            device.Blit(texture, UvIslandsRenderTexture);
            device.Blit(texture, SupportTexture);
        }
        meshRenderer!.Material!.SetTexture(_maskTextureID, ExtendIslandsRenderTexture);

        foreach (var old in _forgotten) device.Release(old);
        _forgotten.Clear();
    }

    /// <summary>Back to unprepared: the textures are forgotten here, not freed; the material keeps showing the last mask.</summary>
    protected override void OnDisable() => Forget();

    /// <summary>
    /// When destroyed: frees every texture it made, so leaving a scene leaves none behind on the GPU. The shared
    /// material stops showing a mask of this paintable, which no longer exists for it to show.
    /// </summary>
    protected override void OnDestroy()
    {
        Forget();
        // Read even when the renderer went first in this destruction: the material outlives both.
        var material = meshRenderer?.Material;
        var device = World.Service<Graphics>().Device;
        foreach (var old in _forgotten)
        {
            if (material?.GetTexture(_maskTextureID) == old) material.SetTexture(_maskTextureID, null);
            device.Release(old);
        }
        _forgotten.Clear();
    }

    private void Forget()
    {
        foreach (var held in (ReadOnlySpan<RenderTexture?>)[MaskRenderTexture, ExtendIslandsRenderTexture, UvIslandsRenderTexture, SupportTexture])
            if (held is not null) _forgotten.Add(held);
        MaskRenderTexture = ExtendIslandsRenderTexture = UvIslandsRenderTexture = SupportTexture = null;
    }

    private static RenderTexture NewTexture() =>
        new(TEXTURE_SIZE, TEXTURE_SIZE, 0, RenderTextureFormat.ARGB32) { FilterMode = FilterMode.Bilinear };
}
