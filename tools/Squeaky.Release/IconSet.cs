using Squeaky.Game.Icons;

namespace Squeaky.Release;

/// <summary>The game's icon painted by its own code and written once as each system's file.</summary>
internal sealed record IconSet(string Png, string Ico, string Icns)
{
    public const int PngSize = 256;

    public static IconSet Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var set = new IconSet(Path.Combine(folder, "squeaky.png"), Path.Combine(folder, "Squeaky.ico"), Path.Combine(folder, "Squeaky.icns"));
        File.WriteAllBytes(set.Png, AppIconFiles.Png(PngSize));
        File.WriteAllBytes(set.Ico, AppIconFiles.Ico());
        File.WriteAllBytes(set.Icns, AppIconFiles.Icns());
        return set;
    }
}
