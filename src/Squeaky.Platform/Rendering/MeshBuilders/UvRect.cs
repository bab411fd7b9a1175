using System.Numerics;

namespace Squeaky.Platform.Rendering;

/// <summary>A rectangle of texture space that one chart of a mesh is drawn into.</summary>
internal readonly record struct UvRect(Vector2 Origin, Vector2 Size)
{
    /// <summary>Maps a point of the unit square onto this rectangle.</summary>
    public Vector2 Map(Vector2 local) => Origin + local * Size;
}
