/// <summary>
/// An immutable list of handlers replaced as a whole. Adding and removing swap in a new array with a
/// compare-and-swap retried until it holds, so concurrent subscribers never lose one another; a raise reads
/// the array once, so changes made while it runs take effect from the next raise.
/// </summary>
internal static class HandlerList
{
    /// <summary>Appends the handler; a null one is ignored, as it would break every later raise.</summary>
    public static void Add<T>(ref T[] list, T handler) where T : Delegate
    {
        if (handler is null) return;
        while (true)
        {
            var current = Volatile.Read(ref list);
            var next = new T[current.Length + 1];
            current.CopyTo(next, 0);
            next[^1] = handler;
            if (Interlocked.CompareExchange(ref list, next, current) == current) return;
        }
    }

    /// <summary>Removes the last handler equal to the given one (same target and method); none equal, no change.</summary>
    public static void Remove<T>(ref T[] list, T handler) where T : Delegate
    {
        while (true)
        {
            var current = Volatile.Read(ref list);
            var index = Array.LastIndexOf(current, handler);
            if (index < 0) return;
            var next = new T[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            if (Interlocked.CompareExchange(ref list, next, current) == current) return;
        }
    }
}
