/*
 * Checks that LazyAhead.Start sets a Lazy going before anyone reads it, that the value is still
 * made once, and that a failed making throws its own exception to the reader.
 */
using Squeaky.Platform.Core;

namespace Squeaky.Platform.Tests.Core;

public class LazyAheadTests
{
    [Fact]
    public async Task A_value_made_ahead_is_made_once_without_being_asked_and_every_asker_gets_that_one()
    {
        var makings = 0;
        using var began = new ManualResetEventSlim();
        var lazy = new Lazy<object>(() =>
        {
            Interlocked.Increment(ref makings);
            began.Set();
            // Keeps the making open for a while, so that the readers below tend to arrive before
            // it is done.
            Thread.Sleep(50);
            return new object();
        });

        LazyAhead.Start(lazy);
        LazyAhead.Start(lazy);
        // Value has not been read yet, so Start alone can have set this event.
        Assert.True(began.Wait(TimeSpan.FromMinutes(1)), "nobody asked yet, and still the making began");
        var values = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => lazy.Value)));

        Assert.Equal(1, makings);
        Assert.All(values, v => Assert.Same(lazy.Value, v));
    }

    [Fact]
    public void A_making_that_fails_throws_its_own_exception_to_whoever_asks()
    {
        var lazy = LazyAhead.Start(new Lazy<int>(() => throw new InvalidDataException("the recipe is broken")));

        var thrown = Assert.Throws<InvalidDataException>(() => lazy.Value);

        Assert.Equal("the recipe is broken", thrown.Message);
    }
}
