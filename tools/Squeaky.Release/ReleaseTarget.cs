namespace Squeaky.Release;

internal enum Layout
{
    Linux,
    Windows,
    MacApp,
}

/// <summary>A platform the game ships for: its runtime identifier, how its archive is laid out and packed.</summary>
internal sealed record ReleaseTarget(string Rid, Layout Layout)
{
    public static IReadOnlyList<ReleaseTarget> All { get; } =
    [
        new("linux-x64", Layout.Linux),
        new("linux-arm64", Layout.Linux),
        new("win-x64", Layout.Windows),
        new("osx-x64", Layout.MacApp),
        new("osx-arm64", Layout.MacApp),
    ];

    public string ArchiveExtension => Layout == Layout.Windows ? ".zip" : ".tar.gz";

    public string ExecutableName => Layout == Layout.Windows ? "Squeaky.exe" : "Squeaky";
}
