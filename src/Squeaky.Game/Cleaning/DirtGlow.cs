using Squeaky.Game.Settings;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

/// <summary>
/// Makes the last grime glow: once the model is mostly clean during an attempt, the grime shader's glow fades
/// in on the model's material and pulses slowly. The settings switch it off (last-dirt help) or hold the pulse
/// still (reduced motion).
/// </summary>
public sealed class DirtGlow : Component
{
    public const string GlowProperty = "_DirtGlow";
    public const string GlowTimeProperty = "_DirtGlowTime";

    private static readonly int GlowId = Material.PropertyToId(GlowProperty);
    private static readonly int GlowTimeId = Material.PropertyToId(GlowTimeProperty);

    /// <summary>The cleaned share from which the remaining grime glows.</summary>
    [SceneField] private float fromCleaned = 0.8f;

    /// <summary>Seconds the glow takes to fade in or out.</summary>
    [SceneField] private float fadeSeconds = 0.6f;

    private Material? _material;
    private float _glow;
    private float _time;

    /// <summary>Runs every frame: eases the glow towards on or off and moves the pulse on.</summary>
    protected override void Update()
    {
        var model = LevelManager.Instance?.PlayerController?.Paintable;
        var material = model.IsAlive() ? model.GetComponent<MeshRenderer>()?.material : null;
        if (!ReferenceEquals(material, _material))
        {
            // A new model starts without glow; the old one keeps whatever it was left with.
            Apply(_material, 0f);
            _material = material;
            _glow = 0f;
        }
        if (_material is null) return;

        var settings = World.Service<GameSettings>();
        var counter = model!.GetComponent<ChannelCounter>();
        var wanted = settings.LastDirtHelp && GameManager.CurrentState == GameState.InGame && counter is not null &&
                     1f - counter.AlphaRatio >= fromCleaned;
        var step = fadeSeconds > 0 ? World.Time.DeltaTime / fadeSeconds : 1f;
        _glow = wanted ? MathF.Min(1f, _glow + step) : MathF.Max(0f, _glow - step);
        if (!settings.ReducedMotion && _glow > 0) _time += World.Time.DeltaTime;
        Apply(_material, _glow);
    }

    private void Apply(Material? material, float glow)
    {
        if (material is null) return;
        material.SetFloat(GlowId, glow);
        material.SetFloat(GlowTimeId, _time);
    }
}
