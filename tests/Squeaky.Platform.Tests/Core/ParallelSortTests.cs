/*
 * Sorts distinct random keys of several counts with ParallelSort and with Array.Sort, and expects
 * the same array.
 */
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Tests.Core;

public class ParallelSortTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5_000)]
    [InlineData(16 * 1024 * 3 + 7)]
    [InlineData(300_001)]
    public void Distinct_keys_come_out_in_the_order_a_single_threaded_sort_gives(int count)
    {
        var random = new Random(count);
        // The set drops duplicates. NextInt64 leaves the top bit clear, so the shifted term
        // supplies it.
        var keys = new HashSet<ulong>();
        while (keys.Count < count) keys.Add((ulong)random.NextInt64() ^ (ulong)random.Next() << 63);
        var sorted = keys.ToArray();
        var expected = sorted.ToArray();
        Array.Sort(expected);

        ParallelSort.Distinct(sorted);

        Assert.Equal(expected, sorted);
    }
}
