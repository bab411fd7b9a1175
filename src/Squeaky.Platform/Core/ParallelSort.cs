namespace Squeaky.Platform.Core;

/// <summary>
/// Sorts distinct keys on several threads: runs sorted side by side, then merged pairwise. Keys that are all
/// different have one sorted order, so the result is the same as a single-threaded sort's.
/// </summary>
public static class ParallelSort
{
    // Below this many keys per run, one thread sorts faster than several start.
    private const int MinRunLength = 16 * 1024;

    public static void Distinct(ulong[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var runs = Math.Clamp(keys.Length / MinRunLength, 1, Math.Min(8, Environment.ProcessorCount));
        if (runs == 1)
        {
            Array.Sort(keys);
            return;
        }
        var bounds = new int[runs + 1];
        for (var r = 0; r <= runs; r++) bounds[r] = (int)((long)keys.Length * r / runs);
        Parallel.For(0, runs, r => Array.Sort(keys, bounds[r], bounds[r + 1] - bounds[r]));

        var from = keys;
        var to = new ulong[keys.Length];
        for (var width = 1; width < runs; width *= 2)
        {
            var (source, target, step) = (from, to, width);
            Parallel.For(0, (runs + 2 * step - 1) / (2 * step), pair =>
            {
                var first = pair * 2 * step;
                int start = bounds[first], middle = bounds[Math.Min(first + step, runs)], end = bounds[Math.Min(first + 2 * step, runs)];
                Merge(source, start, middle, end, target);
            });
            (from, to) = (to, from);
        }
        if (!ReferenceEquals(from, keys)) Array.Copy(from, keys, keys.Length);
    }

    private static void Merge(ulong[] source, int start, int middle, int end, ulong[] target)
    {
        int a = start, b = middle, at = start;
        while (a < middle && b < end) target[at++] = source[a] <= source[b] ? source[a++] : source[b++];
        while (a < middle) target[at++] = source[a++];
        while (b < end) target[at++] = source[b++];
    }
}
