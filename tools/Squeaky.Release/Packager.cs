/*
 * Turns a publish folder into one release archive. Pack first gathers two lists, files to copy
 * from disk and texts filled in from templates, each with its final path inside the archive. The
 * layout decides where the program goes and which extras join it. WriteZip then packs the lists
 * for Windows and WriteTarGz for the other layouts, the latter also recording folders and Unix
 * permissions. The archive gets its real name only once it is complete.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace Squeaky.Release;

/// <summary>
/// Lays one publish out as its platform installs programs and packs it. Every archive holds one folder,
/// Squeaky-VERSION-RID, with the licence, the notices and README.txt; Linux adds squeaky.desktop and squeaky.png
/// beside the program, macOS wraps the program in Squeaky.app.
/// </summary>
internal static class Packager
{
    /// <summary>
    /// Mode 755: anyone may read and run, only the owner may write. Folders use it too, since a
    /// folder without the execute bit cannot be entered.
    /// </summary>
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    /// <summary>
    /// Mode 644, for files that are read but not run.
    /// </summary>
    private const UnixFileMode Plain = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    /// <summary>
    /// Returns the path of the finished archive. The notices argument is the path of a file to
    /// copy, not its text.
    /// </summary>
    public static string Pack(string repo, ReleaseTarget target, Published published, string notices, IconSet icons, string output, string version)
    {
        var root = $"Squeaky-{version}-{target.Rid}";
        var files = new List<(string Name, string Source, bool Run)>();
        var programFolder = target.Layout == Layout.MacApp ? $"{root}/Squeaky.app/Contents/MacOS" : root;
        // Ordinal order keeps the entries in the same sequence whatever order the file system
        // lists them in.
        foreach (var file in Directory.GetFiles(published.Folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Archive entry names use forward slashes, so paths from a Windows build machine are
            // converted.
            var relative = Path.GetRelativePath(published.Folder, file).Replace('\\', '/');
            // Marks the program and the native libraries as executable. The program is matched by
            // its whole relative path, so a file of the same name in a subfolder does not count.
            var run = relative == target.ExecutableName || relative.EndsWith(".so", StringComparison.Ordinal) || relative.EndsWith(".dylib", StringComparison.Ordinal);
            files.Add(($"{programFolder}/{relative}", file, run));
        }

        // The templates lie beside this tool's own binaries, while the licence below comes from
        // the repository.
        var templates = Path.Combine(AppContext.BaseDirectory, "Templates");
        // Texts are filled in memory, so no edited template has to be written to disk. The
        // {raylib} mark becomes either the notice or nothing, depending on what the publish holds.
        var texts = new List<(string Name, string Text)>
        {
            ($"{root}/README.txt", File.ReadAllText(Path.Combine(templates, "README.txt"))
                .Replace("{version}", version, StringComparison.Ordinal)
                .Replace("{start}", StartText(target.Layout), StringComparison.Ordinal)
                .Replace("{data}", DataText(target.Layout), StringComparison.Ordinal)
                .Replace("{raylib}", HasNativeRaylib(published.Folder) ? "" : NoRaylibText, StringComparison.Ordinal)),
        };
        files.Add(($"{root}/LICENSE", Path.Combine(repo, "LICENSE"), false));
        files.Add(($"{root}/{ThirdPartyNotices.FileName}", notices, false));
        // Windows needs no extras, so it has no case here.
        switch (target.Layout)
        {
            case Layout.Linux:
                files.Add(($"{root}/squeaky.png", icons.Png, false));
                files.Add(($"{root}/squeaky.desktop", Path.Combine(templates, "squeaky.desktop"), false));
                break;
            case Layout.MacApp:
                texts.Add(($"{root}/Squeaky.app/Contents/Info.plist",
                    File.ReadAllText(Path.Combine(templates, "Info.plist")).Replace("{version}", version, StringComparison.Ordinal)));
                files.Add(($"{root}/Squeaky.app/Contents/Resources/Squeaky.icns", icons.Icns, false));
                break;
        }

        Directory.CreateDirectory(output);
        var archive = Path.Combine(output, root + target.ArchiveExtension);
        // Packed under a temporary name, so a run that fails midway leaves a .partial file and not
        // a broken archive under the release name. The next run overwrites that leftover.
        var partial = archive + ".partial";
        using (var stream = File.Create(partial))
        {
            if (target.Layout == Layout.Windows) WriteZip(stream, files, texts);
            else WriteTarGz(stream, files, texts);
        }
        // Has to come after the using block: the stream must be closed and its last bytes written
        // before the file is renamed. An archive from an earlier run is replaced.
        File.Move(partial, archive, overwrite: true);
        return archive;
    }

    // Raylib-cs carries no raylib build for every platform (none for linux-arm64): there the window needs one.
    private const string NoRaylibText = """

        This build carries no raylib library: the window needs raylib 5.5 installed as libraylib.so (built from
        https://github.com/raysan5/raylib as a shared library, or from your distribution). Without it the game
        still runs headless (--headless --frames N) but cannot open its window.

        """;

    /// <summary>Whether the publish holds the native raylib library the window draws with.</summary>
    public static bool HasNativeRaylib(string folder) =>
        new[] { "libraylib.so", "libraylib.dylib", "raylib.dll" }.Any(name => File.Exists(Path.Combine(folder, name)));

    private static string StartText(Layout layout) => layout switch
    {
        Layout.Windows => "Unpack the archive and double-click Squeaky.exe.",
        Layout.MacApp => """
            Unpack the archive and open Squeaky.app (drag it into Applications first if you like). The game is not
            notarised: the first time, Control-click it and choose Open.
            """,
        _ => """
            Unpack the archive and run ./Squeaky from its folder. To have it in your desktop's menu, copy
            squeaky.desktop to ~/.local/share/applications, squeaky.png to ~/.local/share/icons/hicolor/256x256/apps,
            and put the folder's Squeaky on your PATH (or write its full path on the desktop file's Exec line).
            """,
    };

    /// <summary>
    /// Linux is the fallback arm here, as in StartText, so a new layout would get the Linux wording
    /// until it has an arm of its own.
    /// </summary>
    private static string DataText(Layout layout) => layout switch
    {
        Layout.Windows => @"In %APPDATA%\Squeaky (prefs.json holds your progress and settings).",
        Layout.MacApp => "In ~/Library/Application Support/Squeaky (prefs.json holds your progress and settings).",
        _ => "In $XDG_DATA_HOME/squeaky, else ~/.local/share/squeaky (prefs.json holds your progress and settings).",
    };

    /// <summary>
    /// Disposal runs in reverse order: the tar writer ends its archive first, then gzip flushes its
    /// last block into the stream.
    /// </summary>
    private static void WriteTarGz(Stream stream, List<(string Name, string Source, bool Run)> files, List<(string Name, string Text)> texts)
    {
        using var gzip = new GZipStream(stream, CompressionLevel.SmallestSize);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
        var written = new HashSet<string>(StringComparer.Ordinal);
        // Writes an entry for each parent folder of a name, outermost first, and the shared set
        // keeps each to one entry. For "root/Squeaky.app/Contents/Info.plist" these are "root/",
        // "root/Squeaky.app/" and "root/Squeaky.app/Contents/"; the last part is the file itself
        // and is left out.
        void Folders(string name)
        {
            var parts = name.Split('/');
            for (var i = 1; i < parts.Length; i++)
            {
                var folder = string.Join('/', parts[..i]) + "/";
                if (written.Add(folder)) tar.WriteEntry(new PaxTarEntry(TarEntryType.Directory, folder) { Mode = Executable });
            }
        }
        foreach (var (name, source, run) in files)
        {
            Folders(name);
            // Must stay open until WriteEntry has copied it, and closes at the end of each pass,
            // so one source file is open at a time.
            using var data = File.OpenRead(source);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { Mode = run ? Executable : Plain, DataStream = data });
        }
        foreach (var (name, text) in texts)
        {
            Folders(name);
            using var data = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(text));
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, name) { Mode = Plain, DataStream = data });
        }
    }

    /// <summary>
    /// Ignores the run flag, since Windows goes by file extension, and writes no folder entries
    /// because unpackers make folders from the names.
    /// </summary>
    private static void WriteZip(Stream stream, List<(string Name, string Source, bool Run)> files, List<(string Name, string Text)> texts)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create);
        foreach (var (name, source, _) in files) zip.CreateEntryFromFile(source, name, CompressionLevel.SmallestSize);
        foreach (var (name, text) in texts)
        {
            // A zip being created allows one open entry at a time, so this one has to close at the
            // end of each pass before the next is made.
            using var entry = zip.CreateEntry(name, CompressionLevel.SmallestSize).Open();
            entry.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }
    }
}
