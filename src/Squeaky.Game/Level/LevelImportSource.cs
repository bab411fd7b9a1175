using Squeaky.Platform.Scene;

/// <summary>
/// Where the running game takes players' models from, set by the program before the scene loads: the levels
/// folder (they join the ladder after the designer's levels) or one model already read (--level: it is the
/// whole ladder).
/// </summary>
public sealed class LevelImportSource(World world) : IWorldService
{
    public World World { get; } = world;

    public string? LevelsFolder { get; set; }

    public ImportedLevel? OnlyLevel { get; set; }
}
