namespace Squeaky.Desktop.Window;

/// <summary>Where the shipped assets sit: next to the executable, as the build copies them.</summary>
internal static class AssetPaths
{
    public static string Shader(string fileName) => Path.Combine(AppContext.BaseDirectory, "Assets", "Shaders", fileName);

    public static string Font(string fileName) => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", fileName);
}
