using Squeaky.Platform.Prefs;

namespace Squeaky.Desktop.Running;

/// <summary>The desktop systems whose conventions say where a game keeps its files.</summary>
internal enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps prefs and its other files when --data-dir does not say: Linux $XDG_DATA_HOME/squeaky (else
/// ~/.local/share/squeaky), Windows %APPDATA%\Squeaky, macOS ~/Library/Application Support/Squeaky. Earlier builds
/// used the Linux folder everywhere, so on Windows and macOS a player's progress there is kept in use until the
/// new folder holds progress of its own.
/// </summary>
internal static class DataFolder
{
    public static HostSystem Current =>
        OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    public static string Default() =>
        Choose(Current, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <param name="variable">Reads an environment variable (null or empty when unset).</param>
    /// <param name="home">The user's home folder.</param>
    public static string Choose(HostSystem system, Func<string, string?> variable, string home)
    {
        var xdg = Xdg(variable, home);
        var conventional = system switch
        {
            HostSystem.Windows => Path.Combine(variable("APPDATA") is { Length: > 0 } appData ? appData : Path.Combine(home, "AppData", "Roaming"), "Squeaky"),
            HostSystem.MacOS => Path.Combine(home, "Library", "Application Support", "Squeaky"),
            _ => xdg,
        };
        return conventional != xdg && !HoldsProgress(conventional) && HoldsProgress(xdg) ? xdg : conventional;
    }

    private static string Xdg(Func<string, string?> variable, string home) =>
        Path.Combine(variable("XDG_DATA_HOME") is { Length: > 0 } xdg ? xdg : Path.Combine(home, ".local", "share"), "squeaky");

    private static bool HoldsProgress(string folder) => File.Exists(Path.Combine(folder, PreferenceStore.FileName));
}
