using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Painting;

/// <summary>
/// The share of a model's surface whose dirt is above a threshold, weighted by the area each texel covers.
/// Kept exact on every stroke and clear, so reading it is instant and always fresh.
/// </summary>
public sealed class ChannelCounter : Component, ISceneFieldCheck
{
    /// <summary>Alpha above this counts as dirty.</summary>
    public float threshold = 0.5f;

    private AlphaCoverage? _coverage;
    private PartCoverage? _parts;

    /// <summary>1 when the model is all dirt, 0 when it is clean.</summary>
    public float AlphaRatio => Coverage.Ratio;

    private AlphaCoverage Coverage =>
        _coverage ??= new AlphaCoverage(
            (GetComponent<PaintableModel>() ?? throw new InvalidOperationException($"{this} needs a PaintableModel on the same object.")).Mask,
            threshold);

    public (string Field, string Problem)? FindBadField() =>
        GetComponent<PaintableModel>() is null ? ("", "a channel counter needs a PaintableModel on the same object") : null;

    /// <summary>The same share for each named part of the model's mesh; null when the mesh names no parts.</summary>
    public PartCoverage? Parts
    {
        get
        {
            if (_parts is not null) return _parts;
            var model = GetComponent<PaintableModel>() ?? throw new InvalidOperationException($"{this} needs a PaintableModel on the same object.");
            if (GetComponent<Rendering.MeshFilter>()?.mesh?.Parts is not { } parts) return null;
            return _parts = new PartCoverage(model.Mask, parts, threshold);
        }
    }

    protected internal override void OnCopiedFromTemplate()
    {
        _coverage = null;
        _parts = null;
    }

    protected internal override void OnDestroy()
    {
        _coverage?.Detach();
        _parts?.Detach();
    }
}
