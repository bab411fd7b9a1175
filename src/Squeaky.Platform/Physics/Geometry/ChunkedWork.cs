namespace Squeaky.Platform.Physics;

/// <summary>Runs a loop over [0, count) in fixed-size chunks, in parallel once there is more than one chunk.</summary>
internal static class ChunkedWork
{
    private const int DefaultChunkSize = 8192;

    public static int ChunkCount(int count, int chunkSize = DefaultChunkSize) => (count + chunkSize - 1) / chunkSize;

    /// <summary>Calls <paramref name="body"/>(chunk, start, end) once per chunk.</summary>
    public static void Run(int count, Action<int, int, int> body, int chunkSize = DefaultChunkSize)
    {
        var chunks = ChunkCount(count, chunkSize);
        if (chunks <= 1)
        {
            body(0, 0, count);
            return;
        }
        Parallel.For(0, chunks, chunk => body(chunk, chunk * chunkSize, Math.Min(count, (chunk + 1) * chunkSize)));
    }
}
