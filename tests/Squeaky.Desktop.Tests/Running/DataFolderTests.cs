using Squeaky.Desktop.Running;
using Squeaky.Desktop.Tests.Automation;

namespace Squeaky.Desktop.Tests.Running;

/// <summary>Where the game keeps its files on each system, and that progress kept in the old place is still found.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("squeaky-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    // Folders are relative to the home folder; "old" and "new" say which of them already hold a prefs.json.
    [Theory]
    [InlineData("Linux", null, null, "", ".local/share/squeaky")]
    [InlineData("Linux", "xdg", null, "", "xdg/squeaky")]
    [InlineData("Windows", null, "roaming", "", "roaming/Squeaky")]
    [InlineData("Windows", null, null, "", "AppData/Roaming/Squeaky")]
    [InlineData("MacOS", "xdg", null, "", "Library/Application Support/Squeaky")]
    // Progress from an earlier build sits in the Linux folder: it stays in use until the new folder has its own.
    [InlineData("MacOS", null, null, "old", ".local/share/squeaky")]
    [InlineData("MacOS", "xdg", null, "old", "xdg/squeaky")]
    [InlineData("Windows", null, "roaming", "old", ".local/share/squeaky")]
    [InlineData("MacOS", null, null, "old new", "Library/Application Support/Squeaky")]
    [InlineData("Windows", null, "roaming", "new", "roaming/Squeaky")]
    public void Each_system_keeps_its_convention_and_finds_progress_where_it_was(
        string systemName, string? xdg, string? appData, string progressIn, string expected)
    {
        var system = Enum.Parse<HostSystem>(systemName);
        var variables = new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = xdg is null ? null : Path.Combine(_home, xdg),
            ["APPDATA"] = appData is null ? null : Path.Combine(_home, appData),
        };
        var oldFolder = Path.Combine(xdg is null ? Path.Combine(_home, ".local", "share") : Path.Combine(_home, xdg), "squeaky");
        var newFolder = DataFolder.Choose(system, v => variables.GetValueOrDefault(v), _home);
        if (progressIn.Contains("old")) Store(oldFolder);
        if (progressIn.Contains("new")) Store(newFolder);

        Assert.Equal(Path.Combine(_home, expected), DataFolder.Choose(system, v => variables.GetValueOrDefault(v), _home));
    }

    [Fact]
    public void Without_a_data_dir_flag_the_game_makes_its_folder_under_the_xdg_default_and_nowhere_else()
    {
        var run = GameProcess.Run(["--headless", "--frames", "2"], new Dictionary<string, string>
        {
            ["HOME"] = _home,
            ["XDG_DATA_HOME"] = "",
        });

        Assert.True(run.ExitCode == 0, run.StandardError);
        Assert.True(Directory.Exists(Path.Combine(_home, ".local", "share", "squeaky")));
        Assert.Equal([Path.Combine(_home, ".local")], Directory.GetFileSystemEntries(_home));
    }

    private static void Store(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), """{"LevelIndex":3}""");
    }
}
