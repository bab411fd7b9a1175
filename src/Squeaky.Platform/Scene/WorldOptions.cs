namespace Squeaky.Platform.Scene;

public sealed record WorldOptions
{
    /// <summary>Seeds every random source of the world and the hook-order shuffle.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Runs the hooks of different components in a seeded random order each phase, to prove nothing relies on it.</summary>
    public bool ShuffleHooks { get; init; }
}
