namespace Squeaky.Platform.Painting;

/// <summary>
/// Keeps the byte arrays of masks whose models are gone for the next masks of the same size. A mask's arrays
/// are large objects, which only the rarest collections free; a new model after every won level would
/// otherwise pile them up. Arrays come back exactly as long as asked; a few of each length are kept.
/// </summary>
internal static class MaskBufferPool
{
    private const int KeptPerLength = 4;
    private const int KeptLengths = 32;

    // Process-wide, as the engine's statics may be: a locked pool of scratch arrays that every mask overwrites
    // whole before it reads them, so which array comes back is never seen.
    private static readonly Dictionary<int, Stack<byte[]>> Free = [];

    /// <summary>An array of exactly the length; its contents are whatever the last user left.</summary>
    public static byte[] Rent(int length)
    {
        lock (Free)
        {
            if (Free.TryGetValue(length, out var stack) && stack.TryPop(out var array)) return array;
        }
        return new byte[length];
    }

    public static void Return(byte[] array)
    {
        lock (Free)
        {
            if (!Free.TryGetValue(array.Length, out var stack))
            {
                if (Free.Count == KeptLengths) return;
                Free.Add(array.Length, stack = new Stack<byte[]>());
            }
            if (stack.Count < KeptPerLength) stack.Push(array);
        }
    }
}
