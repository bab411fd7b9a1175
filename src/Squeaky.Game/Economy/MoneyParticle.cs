using Brio;
using Squeaky.Platform.Particles;

/// <summary>The short particle effect played on each payment into the wallet.</summary>
public sealed class MoneyParticle : SingletonTarnel<MoneyParticle>
{
    private ParticleEmitter? _ps;

    protected override void Start() => _ps = GetComponent<ParticleEmitter>();

    public void PlayParticle()
    {
        // A payment can come before this component's first frame has looked its emitter up.
        _ps ??= GetComponent<ParticleEmitter>();
        _ps?.Play();
    }
}
