using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Squeaky.Release;

/// <summary>
/// THIRD-PARTY-NOTICES.txt for one archive: the .NET runtime (its own licence and notices, from the runtime pack
/// the publish used), every NuGet package whose files ship (read from the publish's restore, so a new package
/// cannot be left out), the native raylib library inside Raylib-cs, and the font.
/// </summary>
internal static class ThirdPartyNotices
{
    public const string FileName = "THIRD-PARTY-NOTICES.txt";

    /// <summary>
    /// Needs a finished publish: it reads the assets file and checks the published folder for
    /// raylib. Returns the full path of the text it wrote.
    /// </summary>
    public static string Write(string repo, ReleaseTarget target, Published published)
    {
        var text = new StringBuilder();
        text.AppendLine("Squeaky ships with the following components. Each is under its own licence, given below.");
        text.AppendLine();

        using var assets = JsonDocument.Parse(File.ReadAllBytes(published.AssetsFile));
        // In the assets file the folders are property names, not values, so the path is the first
        // property's Name.
        var packageFolder = assets.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
        foreach (var (id, version) in ShippedPackages(assets.RootElement, target.Rid))
        {
            var nuspec = Nuspec(packageFolder, id, version);
            Section(text, $"{id} {version} (NuGet package)", nuspec.ProjectUrl, nuspec.Copyright, LicenceText(nuspec, packageFolder, id, version));
            // The native library has no package entry of its own, so its section hangs on
            // Raylib-cs and appears only when the publish really contains the library.
            if (id.Equals("Raylib-cs", StringComparison.OrdinalIgnoreCase) && Packager.HasNativeRaylib(published.Folder))
                Section(text, "raylib 5.5 (native library, shipped inside Raylib-cs)", "https://www.raylib.com/",
                    "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)", Licences.Zlib("2013-2024 Ramon Santamaria (@raysan5)"));
        }

        var runtime = RuntimePack(packageFolder, target.Rid);
        // The pack's folder is named after its version, which gives the title its number.
        Section(text, $".NET runtime {Path.GetFileName(runtime)} ({target.Rid})", "https://dot.net/", "Copyright (c) .NET Foundation and Contributors",
            File.ReadAllText(Path.Combine(runtime, "LICENSE.TXT")) + "\n\n" + File.ReadAllText(Path.Combine(runtime, "THIRD-PARTY-NOTICES.TXT")));

        Section(text, "DejaVu Sans Bold (font, Assets/Fonts)", "https://dejavu-fonts.github.io/", null,
            File.ReadAllText(Path.Combine(repo, "src", "Squeaky.Desktop", "Assets", "Fonts", "LICENSE")));

        // Written beside the publish folder, not in it, with the RID in the name so that targets
        // do not overwrite each other's notices. GetFullPath removes the "..".
        var path = Path.Combine(published.Folder, "..", $"notices-{target.Rid}.txt");
        File.WriteAllText(path, text.ToString());
        return Path.GetFullPath(path);
    }

    /// <summary>Packages that put a runtime or native file into the publish for this platform.</summary>
    private static IEnumerable<(string Id, string Version)> ShippedPackages(JsonElement assets, string rid)
    {
        var targets = assets.GetProperty("targets");
        // The key joins framework and RID, as in net10.0/linux-x64. The framework is fixed here,
        // so it must change together with the one the game is built for.
        var target = targets.TryGetProperty($"net10.0/{rid}", out var specific) ? specific : throw new ReleaseException($"the restore has no net10.0/{rid} target");
        foreach (var library in target.EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            // NuGet marks an empty asset group with a placeholder file named _._, so a package
            // whose only runtime entry is lib/net10.0/_._ ships nothing and gets no section.
            var ships = new[] { "runtime", "native" }.Any(kind =>
                library.Value.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(f => !f.Name.EndsWith("/_._", StringComparison.Ordinal)));
            if (!ships) continue;
            // The key has the form id/version: Some.Package/1.2.3 splits into Some.Package and
            // 1.2.3.
            var slash = library.Name.IndexOf('/');
            yield return (library.Name[..slash], library.Name[(slash + 1)..]);
        }
    }

    private sealed record NuspecInfo(string? Licence, string? LicenceType, string? Copyright, string? ProjectUrl, string? Authors);

    private static NuspecInfo Nuspec(string packageFolder, string id, string version)
    {
        // NuGet's package folder uses lower-case names, which matters on a case-sensitive file
        // system.
        var folder = Path.Combine(packageFolder, id.ToLowerInvariant(), version.ToLowerInvariant());
        var file = Directory.GetFiles(folder, "*.nuspec").FirstOrDefault() ?? throw new ReleaseException($"{id} {version} has no .nuspec in {folder}");
        // Elements are matched by local name because the XML namespace of a .nuspec differs
        // between schema versions.
        var metadata = XDocument.Load(file).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        string? Field(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        return new NuspecInfo(licence?.Value.Trim(), licence?.Attribute("type")?.Value, Field("copyright"), Field("projectUrl"), Field("authors"));
    }

    /// <summary>
    /// A licence file is read from the package itself; an expression must be exactly MIT or Zlib,
    /// whose texts are filled in with the holder. Anything else throws, including a compound such
    /// as "MIT OR Apache-2.0" and a package with no licence element, where both values are null.
    /// </summary>
    private static string LicenceText(NuspecInfo nuspec, string packageFolder, string id, string version)
    {
        var holder = nuspec.Copyright ?? nuspec.Authors ?? id;
        return (nuspec.LicenceType, nuspec.Licence) switch
        {
            ("file", { } file) => File.ReadAllText(Path.Combine(packageFolder, id.ToLowerInvariant(), version.ToLowerInvariant(), file)),
            ("expression", "MIT") => Licences.Mit(holder),
            ("expression", "Zlib") => Licences.Zlib(holder),
            _ => throw new ReleaseException($"{id} {version} has licence '{nuspec.Licence}' ({nuspec.LicenceType}), which the notices do not know; add its text"),
        };
    }

    /// <summary>The runtime pack the self-contained publish copied the runtime from: the newest one restored.</summary>
    private static string RuntimePack(string packageFolder, string rid)
    {
        var packs = Path.Combine(packageFolder, $"microsoft.netcore.app.runtime.{rid}");
        // Sorted as versions, not as text, so 10.0.10 comes after 10.0.9. A name that does not
        // parse, such as one with a preview suffix, counts as 0.0 and is taken only when no higher
        // version is there.
        var newest = Directory.Exists(packs)
            ? Directory.GetDirectories(packs).OrderBy(d => Version.TryParse(Path.GetFileName(d), out var v) ? v : new Version()).LastOrDefault()
            : null;
        return newest ?? throw new ReleaseException($"no .NET runtime pack for {rid} in {packageFolder}");
    }

    private static void Section(StringBuilder text, string title, string? url, string? copyright, string licence)
    {
        text.AppendLine(new string('=', 78));
        text.AppendLine(title);
        if (url is not null) text.AppendLine(url);
        if (copyright is not null) text.AppendLine(copyright);
        text.AppendLine(new string('-', 78));
        text.AppendLine(licence.Trim());
        text.AppendLine();
    }
}
