/// <summary>
/// How many stars a won attempt earns: one for the win, two with a fifth of the tank still full, three with two
/// fifths left and at least half the model's parts sparkling clean. Water left rewards a quick, well-aimed wash;
/// the parts keep three stars from sitting beside a model whose parts were all left with specks.
/// </summary>
public static class StarRule
{
    /// <summary>The most stars a level gives.</summary>
    public const int MaxStars = 3;

    /// <summary>The share of the tank left at the win that earns two stars.</summary>
    public const float TwoStarWater = 0.2f;

    /// <summary>The share of the tank left at the win that, with half the parts clean, earns three.</summary>
    public const float ThreeStarWater = 0.4f;

    /// <summary>The rule in the words the win page shows.</summary>
    public const string Description = "2 stars: 20% of the tank left\n3 stars: 40% left and half the parts sparkling";

    /// <summary>
    /// The stars, 1 to 3, of a won attempt. <paramref name="waterLeft"/> is the share of the attempt's tank still
    /// in it at the win (0 to 1); <paramref name="partsClean"/> of <paramref name="partCount"/> parts came clean.
    /// A model without named parts needs only the water.
    /// </summary>
    public static int Stars(float waterLeft, int partsClean, int partCount)
    {
        // Written so that a NaN share earns nothing beyond the win.
        if (!(waterLeft >= TwoStarWater)) return 1;
        var halfClean = partCount <= 0 || 2L * partsClean >= partCount;
        return waterLeft >= ThreeStarWater && halfClean ? 3 : 2;
    }
}
