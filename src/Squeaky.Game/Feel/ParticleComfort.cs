using Squeaky.Game.Settings;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Feel;

/// <summary>
/// For a decorative emitter on the same object (mist, drips, coins, confetti; never the spray that cleans): with
/// reduced motion on, it emits only <c>reducedShare</c> of its particles, and none at a share of 0.
/// </summary>
public sealed class ParticleComfort : SettingsFollower
{
    [SceneField] private float reducedShare = 0.3f;

    private ParticleEmitter? _emitter;
    private float _rate;
    private Burst[] _bursts = [];
    private bool _emissionEnabled;
    private float _appliedShare = 1f;

    protected override void Awake()
    {
        _emitter = GetComponent<ParticleEmitter>();
        if (_emitter is null) return;
        _rate = _emitter.emission.rateOverTime;
        _emissionEnabled = _emitter.emission.enabled;
        _bursts = new Burst[_emitter.emission.BurstCount];
        for (var i = 0; i < _bursts.Length; i++) _bursts[i] = _emitter.emission.GetBurst(i);
    }

    protected override void Apply(GameSettings settings)
    {
        if (_emitter is null) return;
        var share = settings.ReducedMotion ? Math.Clamp(reducedShare, 0f, 1f) : 1f;
        if (share == _appliedShare) return;
        _appliedShare = share;
        var emission = _emitter.emission;
        emission.rateOverTime = _rate * share;
        emission.enabled = _emissionEnabled && share > 0f;
        var scaled = new Burst[_bursts.Length];
        for (var i = 0; i < scaled.Length; i++)
        {
            scaled[i] = _bursts[i];
            scaled[i].count = Scaled(_bursts[i].count, share);
        }
        emission.SetBursts(scaled);
    }

    private static MinMaxValue Scaled(MinMaxValue count, float share)
    {
        count.constant *= share;
        count.min *= share;
        count.max *= share;
        return count;
    }
}
