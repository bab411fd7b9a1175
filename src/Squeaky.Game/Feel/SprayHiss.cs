using Squeaky.Platform.Audio;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// The hiss of the water: two noise loops that sound while the spray emits during an attempt. It grows louder
/// and brighter with the spray-power upgrade and with how many drops hit the model each second. Levels follow
/// their targets smoothly, so the hiss swells and fades instead of switching. It follows the frame after every
/// hook and the spray have run, so an attempt that ends in the frame sounds the same whichever hook ended it first.
/// </summary>
public sealed class SprayHiss : Component, IAfterPainting
{
    [SceneField] private ParticleEmitter? spray;
    /// <summary>Hits on the model per second that count as full contact.</summary>
    [SceneField] private float hitsPerSecondForFull = 600f;
    /// <summary>Loudness while spraying with no upgrade and nothing hit.</summary>
    [SceneField] private float quietVolume = 0.22f;
    [SceneField] private float fullVolume = 0.7f;
    /// <summary>How fast the levels follow, per second.</summary>
    [SceneField] private float response = 10f;

    private AudioLoop? _body;
    private AudioLoop? _sparkle;
    private int _hits;
    private float _hitRate;
    private float _level;
    private float _brightness;

    /// <summary>The hiss's loudness now, 0 when silent.</summary>
    public float Level => _level;

    public float Brightness => _brightness;

    protected override void OnEnable()
    {
        if (spray is not null) spray.ParticleCollided += OnHit;
        World.Service<AfterPaintingStep>().Add(this);
        var sounds = World.Service<SoundBank>();
        var audio = World.Service<AudioSystem>();
        _body = audio.StartLoop(sounds.HissBody, 0f);
        _sparkle = audio.StartLoop(sounds.HissSparkle, 0f);
    }

    protected override void OnDisable()
    {
        if (spray is not null) spray.ParticleCollided -= OnHit;
        World.Service<AfterPaintingStep>().Remove(this);
        _body?.Stop();
        _sparkle?.Stop();
        _body = _sparkle = null;
        _level = 0f;
    }

    /// <summary>Once a frame after the spray has painted: sets the loops' volume and pitch from this frame's spray.</summary>
    public void AfterPainting()
    {
        var dt = World.Time.DeltaTime;
        if (dt > 0f) _hitRate += (_hits / dt - _hitRate) * Follow(dt, 6f);
        _hits = 0;

        var spraying = spray is not null && spray.IsEmitting && GameManager.CurrentState == GameState.InGame;
        var drive = spraying ? 0.5f * SprayPowerShare() + 0.5f * Math.Clamp(_hitRate / hitsPerSecondForFull, 0f, 1f) : 0f;
        var targetLevel = spraying ? quietVolume + (fullVolume - quietVolume) * drive : 0f;
        _level += (targetLevel - _level) * Follow(dt, response);
        _brightness += (drive - _brightness) * Follow(dt, response);
        if (_level < 1e-4f && targetLevel == 0f) _level = 0f;
        // A paused game is a silent one; on resume the hiss swells back.
        if (World.Time.Paused) _level = 0f;

        if (_body is null || _sparkle is null) return;
        _body.Volume = _level * (1f - 0.45f * _brightness);
        _body.Pitch = 0.92f + 0.16f * _brightness;
        _sparkle.Volume = _level * (0.15f + 0.85f * _brightness);
    }

    private static float Follow(float dt, float rate) => 1f - MathF.Exp(-rate * dt);

    private static float SprayPowerShare()
    {
        var upgrades = UpgradeManager.Instance?.Upgrades;
        if (upgrades is null || !upgrades.TryGetValue(UpgradeType.SprayPower, out var power) || !power.IsAlive) return 0f;
        var max = power.MaxLevelPossible;
        return max > 0 ? Math.Clamp(power.CurrentValue / (float)max, 0f, 1f) : 0f;
    }

    private void OnHit(in ParticleCollision collision)
    {
        if (collision.Collider?.GetComponent<PaintableModel>() is not null) _hits++;
    }
}
