namespace Squeaky.Desktop.Window;

/// <summary>
/// Draws triangles from the bound vertex array with 32-bit indices; rlgl's own element draw reads 16-bit ones.
/// </summary>
internal static unsafe class IndexedDraw
{
    private const uint GlTriangles = 0x0004;
    private const uint GlUnsignedInt = 0x1405;

    private static delegate* unmanaged<uint, int, uint, nint, void> _drawElements;

    /// <summary>Finds glDrawElements; call once a GL context exists.</summary>
    public static void Load() =>
        _drawElements = (delegate* unmanaged<uint, int, uint, nint, void>)GlLibrary.Function("glDrawElements");

    public static void Triangles(int firstIndex, int indexCount) =>
        _drawElements(GlTriangles, indexCount, GlUnsignedInt, firstIndex * sizeof(uint));
}
