/*
 * Plays one attempt on the shipped main scene and counts the splash's droplets before, during and
 * after it. The constructor loads the scene and Dispose ends the world, and since xUnit makes a
 * new instance for each test, no world is shared.
 */
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Particles;

namespace Squeaky.Game.Tests.Feel;

/// <summary>The shipped splash: droplets where the jet hits the model during an attempt, none on the home page.</summary>
public sealed class SprayImpactTests : IDisposable
{
    private readonly TestWorld _test = new();

    public SprayImpactTests()
    {
        _test.World.Scenes.Add(GameScenes.Main());
        _test.World.LoadSceneNow(0);
    }

    public void Dispose() => _test.Dispose();

    private ParticleEmitter Splash => _test.World.FindByPath("Splash")!.GetComponent<ParticleEmitter>()!;

    [Fact]
    public void The_jet_splashes_where_it_hits_the_model_during_an_attempt_and_not_on_the_home_page()
    {
        _test.RunFrames(60);
        Assert.Equal(0, Splash.ParticleCount);

        Assert.Single(_test.World.FindAll<PlayerController>()).StartGame();
        _test.RunFrames(45);

        Assert.True(Splash.ParticleCount > 10, $"{Splash.ParticleCount} droplets");
        // The emitter has to move to the model: anywhere within two units of its origin passes, as
        // the jet lands on the surface and not at the centre.
        var model = LevelManager.Instance!.PlayerController!.Paintable!.Transform.Position;
        Assert.InRange(System.Numerics.Vector3.Distance(Splash.Transform.Position, model), 0f, 2f);

        GameEvents.PlayerGameOver();
        // Droplets already in flight must be gone too by the end of these frames.
        _test.RunFrames(30);
        Assert.Equal(0, Splash.ParticleCount);
    }
}
