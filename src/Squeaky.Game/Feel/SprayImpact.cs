using Squeaky.Game.Settings;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// A splash where the spray's drops hit the model: a small emitter that follows the middle of last frame's hits and
/// throws up droplets while drops land there during an attempt, so the player sees where the jet is washing.
/// </summary>
public sealed class SprayImpact : Component
{
    [SceneField] private ParticleEmitter? spray;
    [SceneField] private ParticleEmitter? splash;
    /// <summary>Droplets a second while the jet hits the model; a third of it with reduced motion.</summary>
    [SceneField] private float rate = 90f;

    private readonly ModelHits _hits = new();

    /// <summary>Runs when enabled: listens to the spray's hits.</summary>
    protected override void OnEnable()
    {
        if (spray is not null) spray.ParticleCollided += _hits.Add;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        if (spray is not null) spray.ParticleCollided -= _hits.Add;
    }

    /// <summary>Runs before the first frame: the splash waits, emitting nothing, for the first hit.</summary>
    protected override void Start()
    {
        if (splash is null) return;
        splash.emission.rateOverTime = 0f;
        splash.Play(withChildren: false);
    }

    /// <summary>
    /// Runs at the start of every frame, before any frame hook: the hits are all of the last frame's, whichever order
    /// its hooks ran in.
    /// </summary>
    protected override void EarlyUpdate()
    {
        var hit = _hits.Take(out var middle);
        if (splash is null) return;
        var landing = hit && GameManager.CurrentState == GameState.InGame;
        if (landing) splash.Transform.Position = middle;
        var share = World.Service<GameSettings>().ReducedMotion ? 0.3f : 1f;
        splash.emission.rateOverTime = landing ? rate * share : 0f;
    }
}
