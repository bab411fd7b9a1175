namespace Squeaky.Platform.Painting;

/// <summary>A run of mask rows, for uploading only what changed.</summary>
public readonly record struct RowRange(int Start, int Count)
{
    public bool IsEmpty => Count == 0;
}
