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

    /// <summary>1 when the model is all dirt, 0 when it is clean.</summary>
    public float AlphaRatio => Coverage.Ratio;

    private AlphaCoverage Coverage =>
        _coverage ??= new AlphaCoverage(
            (GetComponent<PaintableModel>() ?? throw new InvalidOperationException($"{this} needs a PaintableModel on the same object.")).Mask,
            threshold);

    public (string Field, string Problem)? FindBadField() =>
        GetComponent<PaintableModel>() is null ? ("", "a channel counter needs a PaintableModel on the same object") : null;

    protected internal override void OnCopiedFromTemplate() => _coverage = null;

    protected internal override void OnDestroy() => _coverage?.Detach();
}
