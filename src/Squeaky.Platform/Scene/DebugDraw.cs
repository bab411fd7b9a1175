using System.Numerics;
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Scene;

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>Lines that components ask for; the desktop shows them in its debug overlay. Cleared every frame.</summary>
public sealed class DebugDraw
{
    private readonly List<DebugLine> _lines = [];
    private readonly List<DebugLine> _shown = [];

    /// <summary>The lines of the last completed frame.</summary>
    public IReadOnlyList<DebugLine> Lines => _shown;

    public void Line(Vector3 from, Vector3 to, Color color) => _lines.Add(new(from, to, color));

    public void Ray(Vector3 origin, Vector3 direction, Color color) => _lines.Add(new(origin, origin + direction, color));

    internal void EndFrame()
    {
        _shown.Clear();
        _shown.AddRange(_lines);
        _lines.Clear();
    }
}
