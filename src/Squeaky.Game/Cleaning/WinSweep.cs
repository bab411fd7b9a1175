using System.Numerics;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// Rinses a won model clean from the top down over about a second, so the last dirt visibly runs off rather than
/// vanishing in one frame. The rinse line is the rim of a sphere far above the model that grows down through it;
/// when the time is up the whole mask is cleared, so no speck the rim missed survives the win.
/// </summary>
public sealed class WinSweep : Component
{
    [SceneField] private float duration = 1f;

    // The rinse sphere's radius in model heights: large enough that its rim crosses the model almost flat.
    private const float SphereScale = 6f;
    // A soft rim: dirt just ahead of the line thins before the line reaches it.
    private const float RimHardness = 0.97f;

    private PaintableModel? _model;
    private float _elapsed;

    public float Duration => duration;

    /// <summary>True while a rinse is under way.</summary>
    public bool Sweeping => _model is not null;

    /// <summary>Starts rinsing the model; a rinse under way is finished at once first.</summary>
    public void Begin(PaintableModel model)
    {
        Finish();
        _model = model;
        _elapsed = 0f;
        if (duration <= 0f) Finish();
    }

    /// <summary>Runs when disabled: a rinse under way ends clean.</summary>
    protected override void OnDisable() => Finish();

    /// <summary>Runs every frame: moves the rinse line down by game time.</summary>
    protected override void Update()
    {
        if (_model is null) return;
        if (!_model.IsAlive)
        {
            _model = null;
            return;
        }
        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= duration || _model.GetComponent<MeshFilter>()?.mesh is not { } mesh)
        {
            Finish();
            return;
        }
        var bounds = mesh.Bounds;
        var height = MathF.Max(bounds.Size.Y, 1e-3f);
        var span = MathF.Max(height, MathF.Max(bounds.Size.X, bounds.Size.Z));
        var sphere = SphereScale * span;
        var centre = new Vector3(bounds.Center.X, bounds.Max.Y + sphere, bounds.Center.Z);
        // The far side of the rim starts just above the top and ends just below the bottom.
        var depth = Math.Clamp(_elapsed / duration, 0f, 1f) * (height * 1.1f);
        SphereStroke.Paint(_model.Mask, centre, sphere + depth, RimHardness, 1f);
    }

    private void Finish()
    {
        if (_model is { IsAlive: true } model) model.ClearAll(Squeaky.Platform.Core.Color.Clear);
        _model = null;
    }
}
