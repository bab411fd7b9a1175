using System.Reflection;

namespace Squeaky.Platform.Hosting;

/// <summary>Which build this is: the version from the build's one version setting and the commit stamped at build.</summary>
public static class BuildInfo
{
    private static readonly Assembly Stamped = typeof(BuildInfo).Assembly;

    public static string Version { get; } =
        Stamped.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Commit { get; } =
        Stamped.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Commit")?.Value is { Length: > 0 } commit
            ? commit
            : "unknown";

    /// <summary>"Squeaky 1.2.3 (abc1234)", as --version prints it.</summary>
    public static string Describe => $"Squeaky {Version} ({Commit})";
}
