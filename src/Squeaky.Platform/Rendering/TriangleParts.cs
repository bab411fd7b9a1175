namespace Squeaky.Platform.Rendering;

/// <summary>
/// Named groups of a mesh's triangles, such as the beak or the wings of a duck. A triangle belongs to at most
/// one part; triangles outside every part have part -1.
/// </summary>
public sealed class TriangleParts
{
    private readonly string[] _names;
    private readonly int[] _partOfTriangle;

    public TriangleParts(IReadOnlyList<string> names, int[] partOfTriangle)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(partOfTriangle);
        _names = [.. names];
        foreach (var part in partOfTriangle)
            if (part < -1 || part >= _names.Length)
                throw new ArgumentException($"Part {part} is outside the {_names.Length} named parts.", nameof(partOfTriangle));
        _partOfTriangle = partOfTriangle;
    }

    public int Count => _names.Length;

    public IReadOnlyList<string> Names => _names;

    public int TriangleCount => _partOfTriangle.Length;

    /// <summary>The part of a triangle, or -1 when it belongs to none.</summary>
    public int PartOf(int triangle) => _partOfTriangle[triangle];
}
