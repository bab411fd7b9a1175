/*
 * Pins the star rule with a table of edge cases and a sweep over part counts and water levels.
 */
namespace Squeaky.Game.Tests.Progress;

public sealed class StarRuleTests
{
    /// <summary>
    /// Water steps at 0.2 and 0.4; the third star also needs half the parts, so 3 of 6 passes and 2
    /// of 5 fails.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, 6, 1)]
    [InlineData(0.19f, 6, 6, 1)]
    [InlineData(0.2f, 0, 6, 2)]
    [InlineData(0.39f, 6, 6, 2)]
    [InlineData(0.4f, 3, 6, 3)]
    [InlineData(0.4f, 2, 5, 2)]
    [InlineData(1f, 0, 6, 2)]
    [InlineData(1f, 3, 5, 3)]
    [InlineData(0.5f, 0, 0, 3)]
    [InlineData(float.NaN, 6, 6, 1)]
    public void Stars_follow_the_water_left_and_the_parts_clean(float water, int clean, int parts, int stars) =>
        Assert.Equal(stars, StarRule.Stars(water, clean, parts));

    [Fact]
    public void Three_stars_never_sit_beside_no_clean_part()
    {
        for (var parts = 1; parts <= 12; parts++)
            for (var water = 0f; water <= 1f; water += 0.05f)
                Assert.NotEqual(StarRule.MaxStars, StarRule.Stars(water, 0, parts));
    }
}
