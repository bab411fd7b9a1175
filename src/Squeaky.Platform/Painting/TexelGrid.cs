using System.Numerics;

namespace Squeaky.Platform.Painting;

/// <summary>
/// A uniform 3D grid over a mesh's bounds. Surface texels are stored sorted by cell; <see cref="CellStart"/>
/// holds where each cell's run begins (one extra entry closes the last run).
/// </summary>
internal sealed class TexelGrid
{
    public TexelGrid(Vector3 origin, float cellSize, int countX, int countY, int countZ, int[] cellStart)
    {
        Origin = origin;
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        CountX = countX;
        CountY = countY;
        CountZ = countZ;
        CellStart = cellStart;
    }

    public Vector3 Origin { get; }
    public float CellSize { get; }
    public float InverseCellSize { get; }
    public int CountX { get; }
    public int CountY { get; }
    public int CountZ { get; }
    public int CellCount => CountX * CountY * CountZ;
    public int[] CellStart { get; }

    /// <summary>
    /// A cell size from the mesh size, at least two texels across: about the radius of the game's brushes (a few
    /// percent of the diagonal), so a stroke visits few cells and wastes few block tests.
    /// </summary>
    public static (float CellSize, int X, int Y, int Z) Layout(Vector3 size, float texelSpacing)
    {
        const int CellsAlongDiagonal = 32;
        const float TexelsAcrossCell = 2f;
        var cell = MathF.Max(size.Length() / CellsAlongDiagonal, texelSpacing * TexelsAcrossCell);
        if (!(cell > 0) || !float.IsFinite(cell)) cell = 1f;
        return (cell, Cells(size.X, cell), Cells(size.Y, cell), Cells(size.Z, cell));
    }

    private static int Cells(float extent, float cell) => Math.Clamp((int)MathF.Ceiling(extent / cell), 1, 1024);

    /// <summary>The cell along one axis; the same formula serves texels and brush bounds so both agree.</summary>
    public int Axis(float value, float origin, int count)
    {
        var cell = MathF.Floor((value - origin) * InverseCellSize);
        return (int)Math.Clamp(cell, 0f, count - 1f);
    }
}
