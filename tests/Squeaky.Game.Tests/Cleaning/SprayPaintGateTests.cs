/*
 * Runs the game's real main scene to check that its spray leaves the dirt alone on the home screen
 * and starts cleaning once an attempt begins.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;

namespace Squeaky.Game.Tests.Cleaning;

public sealed class SprayPaintGateTests
{
    [Fact]
    public void The_shipped_spray_washes_the_model_only_during_an_attempt()
    {
        using var test = new TestWorld();
        test.World.Scenes.Add(GameScenes.Main());
        test.World.LoadSceneNow(0);
        test.RunFrames(1);
        var counter = test.World.FindAll<ChannelCounter>().Single();

        test.RunFrames(90); // three seconds of spray on the home screen
        Assert.Equal(GameState.Home, GameManager.CurrentState);
        // The ratio must be exactly 1, so not even one hit may have reached the mask.
        Assert.Equal(1f, counter.AlphaRatio);

        test.World.FindAll<PlayerController>().Single().StartGame();
        test.RunFrames(60);
        Assert.True(counter.AlphaRatio < 1f, "the spray cleans once the attempt runs");
    }
}
