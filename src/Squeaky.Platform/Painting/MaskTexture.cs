using Squeaky.Platform.Rendering;

namespace Squeaky.Platform.Painting;

/// <summary>A dirt mask seen as a texture: the renderer uploads the rows that strokes and clears changed.</summary>
internal sealed class MaskTexture(DirtMask mask) : ITextureSource
{
    public int Width => mask.Width;
    public int Height => mask.Height;
    public ReadOnlySpan<byte> Pixels => mask.Rgba;

    public bool TakeChangedRows(out int firstRow, out int rowCount)
    {
        var rows = mask.TakeDirtyRows();
        firstRow = rows.Start;
        rowCount = rows.Count;
        return !rows.IsEmpty;
    }
}
