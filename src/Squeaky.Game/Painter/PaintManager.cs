using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// The scene's one painter, reached through <see cref="Singleton{T}.Instance"/>: it renders a paintable's UV-island
/// map and paints soft round strokes into its mask with one reusable command buffer.
/// </summary>
public class PaintManager : Singleton<PaintManager>
{
    private static readonly Color DefaultColor = new(1, 0, 0, 1);
    private static readonly Color CleanColor = new(0, 0, 0, 0);

    public Shader? texturePaintShader;
    public Shader? extendIslandsShader;

    private readonly int _prepareUvid = Shader.PropertyToID("_PrepareUV");
    private readonly int _positionID = Shader.PropertyToID("_PainterPosition");
    private readonly int _hardnessID = Shader.PropertyToID("_Hardness");
    private readonly int _strengthID = Shader.PropertyToID("_Strength");
    private readonly int _radiusID = Shader.PropertyToID("_Radius");
    // Looked up like the others but never set: the paint shader's own blending applies.
    private readonly int _blendOpID = Shader.PropertyToID("_BlendOp");
    private readonly int _colorID = Shader.PropertyToID("_PainterColor");
    private readonly int _textureID = Shader.PropertyToID("_MainTex");
    private readonly int _uvOffsetID = Shader.PropertyToID("_OffsetUV");
    private readonly int _uvIslandsID = Shader.PropertyToID("_UVIslands");

    private Material? _paintMaterial;
    private Material? _extendMaterial;
    private CommandBuffer _commandBuffer = null!;
    private bool _toldShadersMissing;

    /// <summary>Registers the access point (a duplicate destroys its own object there), then makes the materials and the buffer.</summary>
    protected override void Awake()
    {
        base.Awake();
        _paintMaterial = texturePaintShader is null ? null : new Material(texturePaintShader);
        _extendMaterial = extendIslandsShader is null ? null : new Material(extendIslandsShader);
        _commandBuffer = new CommandBuffer($"CommandBuffer - {SceneObject.Name}");
    }

    /// <summary>Renders the paintable's UV-island map.</summary>
    public void InitTextures(Paintable paintable)
    {
        if (!HasShaders(out var paint, out _)) return;
        _commandBuffer.SetRenderTarget(paintable.MaskRenderTexture!);
        _commandBuffer.SetRenderTarget(paintable.ExtendIslandsRenderTexture!);
        _commandBuffer.SetRenderTarget(paintable.SupportTexture!);

        paint.SetFloat(_prepareUvid, 1);
        // The island pass does not read "_MainTex", but the device binds every texture the material holds: left
        // on the support copy of an earlier Initialize, it would sample a freed texture.
        paint.SetTexture(_textureID, paintable.SupportTexture);
        _commandBuffer.SetRenderTarget(paintable.UvIslandsRenderTexture!);
        _commandBuffer.DrawRenderer(paintable.MeshRenderer!, paint, 0);

        ExecuteAndClear();
    }

    /// <summary>One stroke centred at a world position; without a colour it paints red.</summary>
    public void Paint(Paintable paintable, Vector3 pos, float radius = 1f, float hardness = .5f, float strength = .5f, Color? color = null)
    {
        if (!HasShaders(out var paint, out var extend)) return;
        paint.SetFloat(_prepareUvid, 0);
        paint.SetVector(_positionID, new Vector4(pos.X, pos.Y, pos.Z, 0));
        paint.SetFloat(_hardnessID, hardness);
        paint.SetFloat(_strengthID, strength);
        paint.SetFloat(_radiusID, radius);
        paint.SetTexture(_textureID, paintable.SupportTexture);
        paint.SetColor(_colorID, color ?? DefaultColor);
        extend.SetFloat(_uvOffsetID, paintable.extendsIslandOffset);
        extend.SetTexture(_uvIslandsID, paintable.UvIslandsRenderTexture);

        _commandBuffer.SetRenderTarget(paintable.MaskRenderTexture!);
        _commandBuffer.DrawRenderer(paintable.MeshRenderer!, paint, 0);

        _commandBuffer.SetRenderTarget(paintable.SupportTexture!);
        _commandBuffer.Blit(paintable.MaskRenderTexture!, paintable.SupportTexture!);

        _commandBuffer.SetRenderTarget(paintable.ExtendIslandsRenderTexture!);
        _commandBuffer.Blit(paintable.MaskRenderTexture!, paintable.ExtendIslandsRenderTexture!, extend);

        ExecuteAndClear();
    }

    /// <summary>One stroke so large and hard that it lays (0, 0, 0, 0) over the whole model.</summary>
    public void Clean(Paintable paintable) => Paint(paintable, Vector3.Zero, 10000, 1, 1, CleanColor);

    // A painter placed without its shaders would crash on its first stroke; it says so once and paints nothing.
    private bool HasShaders(out Material paint, out Material extend)
    {
        paint = _paintMaterial!;
        extend = _extendMaterial!;
        if (_paintMaterial is not null && _extendMaterial is not null) return true;
        if (!_toldShadersMissing) World.Log.Error($"{Name}: PaintManager needs texturePaintShader and extendIslandsShader; nothing is painted.");
        _toldShadersMissing = true;
        return false;
    }

    // Cleared even when the device refuses the list, so a refused stroke cannot leak into the next one.
    private void ExecuteAndClear()
    {
        try
        {
            World.Service<Graphics>().Device.Execute(_commandBuffer);
        }
        finally
        {
            _commandBuffer.Clear();
        }
    }
}
