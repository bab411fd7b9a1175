namespace Squeaky.Platform.Physics;

public enum ForceMode
{
    /// <summary>A continuous force: mass matters, applied over the physics step.</summary>
    Force,

    /// <summary>A continuous acceleration: mass is ignored.</summary>
    Acceleration,

    /// <summary>An instant kick: mass matters.</summary>
    Impulse,

    /// <summary>An instant change of velocity: mass is ignored.</summary>
    VelocityChange,
}
