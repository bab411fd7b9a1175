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

    private Material _paintMaterial = null!;
    private Material _extendMaterial = null!;
    private CommandBuffer _commandBuffer = null!;

    /// <summary>Registers the access point (a duplicate destroys its own object there), then makes the materials and the buffer.</summary>
    protected override void Awake()
    {
        base.Awake();
        _paintMaterial = new Material(texturePaintShader!);
        _extendMaterial = new Material(extendIslandsShader!);
        _commandBuffer = new CommandBuffer($"CommandBuffer - {SceneObject.Name}");
    }

    /// <summary>Renders the paintable's UV-island map.</summary>
    public void InitTextures(Paintable paintable)
    {
        _commandBuffer.SetRenderTarget(paintable.MaskRenderTexture!);
        _commandBuffer.SetRenderTarget(paintable.ExtendIslandsRenderTexture!);
        _commandBuffer.SetRenderTarget(paintable.SupportTexture!);

        _paintMaterial.SetFloat(_prepareUvid, 1);
        _commandBuffer.SetRenderTarget(paintable.UvIslandsRenderTexture!);
        _commandBuffer.DrawRenderer(paintable.MeshRenderer!, _paintMaterial, 0);

        ExecuteAndClear();
    }

    /// <summary>One stroke centred at a world position; without a colour it paints red.</summary>
    public void Paint(Paintable paintable, Vector3 pos, float radius = 1f, float hardness = .5f, float strength = .5f, Color? color = null)
    {
        _paintMaterial.SetFloat(_prepareUvid, 0);
        _paintMaterial.SetVector(_positionID, new Vector4(pos.X, pos.Y, pos.Z, 0));
        _paintMaterial.SetFloat(_hardnessID, hardness);
        _paintMaterial.SetFloat(_strengthID, strength);
        _paintMaterial.SetFloat(_radiusID, radius);
        _paintMaterial.SetTexture(_textureID, paintable.SupportTexture);
        _paintMaterial.SetColor(_colorID, color ?? DefaultColor);
        _extendMaterial.SetFloat(_uvOffsetID, paintable.extendsIslandOffset);
        _extendMaterial.SetTexture(_uvIslandsID, paintable.UvIslandsRenderTexture);

        _commandBuffer.SetRenderTarget(paintable.MaskRenderTexture!);
        _commandBuffer.DrawRenderer(paintable.MeshRenderer!, _paintMaterial, 0);

        _commandBuffer.SetRenderTarget(paintable.SupportTexture!);
        _commandBuffer.Blit(paintable.MaskRenderTexture!, paintable.SupportTexture!);

        _commandBuffer.SetRenderTarget(paintable.ExtendIslandsRenderTexture!);
        _commandBuffer.Blit(paintable.MaskRenderTexture!, paintable.ExtendIslandsRenderTexture!, _extendMaterial);

        ExecuteAndClear();
    }

    /// <summary>One stroke so large and hard that it lays (0, 0, 0, 0) over the whole model.</summary>
    public void Clean(Paintable paintable) => Paint(paintable, Vector3.Zero, 10000, 1, 1, CleanColor);

    private void ExecuteAndClear()
    {
        World.Service<Graphics>().Device.Execute(_commandBuffer);
        _commandBuffer.Clear();
    }
}
