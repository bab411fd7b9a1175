namespace Squeaky.Platform.Particles;

public enum StopBehavior
{
    /// <summary>No new particles; those in flight live out their lifetime.</summary>
    StopEmitting,

    /// <summary>No new particles, and those in flight are removed at once.</summary>
    StopEmittingAndClear,
}
