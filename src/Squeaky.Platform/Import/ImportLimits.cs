namespace Squeaky.Platform.Import;

/// <summary>What an imported model may ask of the game; anything larger is refused before it is read in full.</summary>
public static class ImportLimits
{
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const int MaxTriangles = 500_000;
    public const int MaxTextureSide = 4096;
}
