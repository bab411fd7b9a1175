/*
 * Runs four pool tasks that each create the 256-pixel picture for seed 7 after MakeAhead, and
 * expects their data to equal GrimeNoise.Shared. Seed 8 must differ, which shows that the seed
 * matters.
 */
using Squeaky.Platform.Painting;

namespace Squeaky.Platform.Tests.Painting;

public class GrimeNoiseTests
{
    [Fact]
    public async Task The_grime_picture_made_on_several_threads_at_once_comes_out_the_same_every_time()
    {
        GrimeNoise.MakeAhead();
        var made = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => GrimeNoise.Create(256, seed: 7))));

        Assert.All(made, picture => Assert.Equal(GrimeNoise.Shared.Data, picture.Data));
        Assert.NotEqual(GrimeNoise.Create(256, seed: 8).Data, GrimeNoise.Shared.Data);
        // Noise, not a flat fill: the blotches and streaks are there.
        Assert.True(GrimeNoise.Shared.Data.Where((_, i) => i % 4 == 0).Distinct().Count() > 32);
    }
}
