using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

/// <summary>How many particles are born: a steady rate and timed bursts.</summary>
public sealed class EmissionModule
{
    public bool enabled = true;

    /// <summary>Particles per second; fractions carry over to the next frame.</summary>
    public float rateOverTime = 10f;

    [SceneField] private Burst[] bursts = [];

    public int BurstCount => bursts.Length;

    /// <summary>Changes whenever the burst list is replaced, so the emitter's burst clock starts over.</summary>
    internal Burst[] Bursts => bursts;

    public Burst GetBurst(int index) => bursts[index];

    /// <summary>Replaces the whole list with a copy of <paramref name="value"/>.</summary>
    public void SetBursts(Burst[] value) => bursts = (Burst[])value.Clone();

    internal EmissionModule Copy()
    {
        var copy = (EmissionModule)MemberwiseClone();
        copy.bursts = (Burst[])bursts.Clone();
        return copy;
    }
}
