/*
 * Checks that the log sink keeps only its newest lines, in order and with a level prefix, and
 * loses none when several threads write at once.
 */
using Squeaky.Platform.Logging;

namespace Squeaky.Platform.Tests.Logging;

public sealed class RecentLogSinkTests
{
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(200, 1000)]
    public void Only_the_last_lines_are_kept_oldest_first(int capacity, int written)
    {
        var sink = new RecentLogSink(capacity);
        for (var i = 0; i < written; i++) sink.Write(i % 2 == 0 ? LogLevel.Information : LogLevel.Error, $"line {i}");

        var expected = Enumerable.Range(0, written).TakeLast(capacity)
            .Select(i => i % 2 == 0 ? $"[information] line {i}" : $"[error] line {i}");
        Assert.Equal(expected, sink.Lines);
    }

    [Fact]
    public void Lines_written_from_many_threads_at_once_are_all_counted()
    {
        // Capacity exceeds the 8 × 1000 writes, so a missing line means a lost write, not
        // eviction.
        var sink = new RecentLogSink(10_000);
        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 1000; i++) sink.Write(LogLevel.Warning, $"{thread}:{i}");
        });

        Assert.Equal(8000, sink.Lines.Count);
        Assert.Equal(8000, sink.Lines.Distinct().Count());
    }
}
