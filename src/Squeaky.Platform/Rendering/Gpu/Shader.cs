namespace Squeaky.Platform.Rendering.Gpu;

/// <summary>
/// A shader asset by name, as a scene file names it; the device that runs the GPU work finds its program.
/// Property names become identifiers once, through <see cref="PropertyToID"/>, and are set by identifier after.
/// </summary>
public sealed class Shader(string name)
{
    /// <summary>Draws a mesh laid out in texture space: marks its UV islands or lays a soft brush stroke.</summary>
    public const string TexturePaint = "TexturePaint";

    /// <summary>Pushes painted texels out across the borders of the UV islands.</summary>
    public const string ExtendIslands = "ExtendIslands";

    public string Name { get; } = name;

    public static int PropertyToID(string propertyName) => Material.PropertyToId(propertyName);

    public override string ToString() => Name;
}
