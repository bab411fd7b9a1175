using Squeaky.Platform.Core;

namespace Squeaky.Platform.Tests.Core;

public class LazyAheadTests
{
    [Fact]
    public async Task A_value_made_ahead_is_made_once_on_a_worker_and_every_asker_gets_that_one()
    {
        var makings = 0;
        var caller = Environment.CurrentManagedThreadId;
        var madeOn = 0;
        var lazy = new Lazy<object>(() =>
        {
            Interlocked.Increment(ref makings);
            madeOn = Environment.CurrentManagedThreadId;
            Thread.Sleep(50);
            return new object();
        });

        LazyAhead.Start(lazy);
        LazyAhead.Start(lazy);
        var values = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => lazy.Value)));

        Assert.Equal(1, makings);
        Assert.NotEqual(caller, madeOn);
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
