using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;

namespace Squeaky.Game.Tests.Level;

/// <summary>The first level's dirt is worked out while the shipped scene loads; it is the dirt the game thread would lay.</summary>
public sealed class FirstLevelDirtTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(9)]
    public void The_dirt_planned_while_loading_is_the_dirt_laid_on_a_copy_made_afterwards(int levelIndex)
    {
        using var test = new TestWorld();
        test.Prefs.SetInt("LevelIndex", levelIndex);
        test.World.Scenes.Add(GameScenes.Main());
        test.World.LoadSceneNow(0);
        test.RunFrames(1);

        var levels = LevelManager.Instance!;
        var level = levels.CurrentLevel!;
        var shown = levels.PlayerController!.Paintable!;
        var copy = test.World.Instantiate(level.model!);
        var laid = copy.GetComponent<PaintableModel>() ?? copy.GetComponentInChildren<PaintableModel>()!;
        DirtLayout.Apply(laid, level, levelIndex % levels.Levels.Count);

        Assert.Same(shown.Mask.Map, laid.Mask.Map);
        Assert.Equal(laid.Mask.Rgba.ToArray(), shown.Mask.Rgba.ToArray());
        var kinds = new HashSet<int>();
        for (var y = 0; y < shown.Mask.Height; y++)
        for (var x = 0; x < shown.Mask.Width; x++)
        {
            Assert.Equal(laid.Mask.GetKind(x, y), shown.Mask.GetKind(x, y));
            kinds.Add(shown.Mask.GetKind(x, y));
        }
        // The dirt is really laid: the level's main kind and, where it asks for spots, its second kind.
        Assert.Contains((int)level.dirt, kinds);
        if (level.coverage > 0) Assert.Contains((int)level.spots, kinds);
    }
}
