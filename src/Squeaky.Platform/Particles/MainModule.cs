using Squeaky.Platform.Core;

namespace Squeaky.Platform.Particles;

public enum SimulationSpace
{
    /// <summary>Live particles move, turn and scale with the emitter's transform.</summary>
    Local,

    /// <summary>Live particles stay where they are when the emitter moves.</summary>
    World,
}

/// <summary>The emitter's cycle and the values every particle starts with.</summary>
public sealed class MainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;

    public bool looping = true;

    /// <summary>Seconds between playing and the start of the first cycle.</summary>
    public float startDelay;

    public MinMaxValue startLifetime = 5f;
    public MinMaxValue startSpeed = 5f;
    public MinMaxValue startSize = 1f;
    public MinMaxColor startColor = Color.White;

    /// <summary>
    /// Degrees a second each particle turns about the view axis, from a random start; 0, the default, keeps them
    /// upright and draws nothing from the emitter's random numbers, so emitters without spin emit as before.
    /// </summary>
    public MinMaxValue startSpin = 0f;

    /// <summary>Share of the physics world's gravity the particles fall with.</summary>
    public float gravityModifier;

    /// <summary>Most particles one emitter may be set to hold; each costs its state and its collision scratch.</summary>
    public const int MaxParticlesLimit = 100_000;

    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public int maxParticles = 1000;

    /// <summary>Starts playing the first time the emitter is enabled.</summary>
    public bool playOnAwake = true;

    internal MainModule Copy() => (MainModule)MemberwiseClone();
}
