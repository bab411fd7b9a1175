/*
 * Checks that emitters made from a template keep their own settings and playback state. Each test
 * builds a template emitter, instantiates it in a world, runs that world and then compares the
 * copy with its sibling or the template. Particle counts serve as evidence, since they show which
 * burst list and which play state an emitter really used.
 */
using Squeaky.Platform.Particles;
using static Squeaky.Platform.Tests.Particles.ParticleScene;

namespace Squeaky.Platform.Tests.Particles;

public sealed class TemplateTests
{
    [Fact]
    public void Copies_of_a_template_share_no_modules_or_burst_lists()
    {
        var world = NewWorld();
        var template = world.CreateTemplate("Coin pop");
        var original = template.AddComponent<ParticleEmitter>();
        // The lifetime far outlasts the run and the rate is zero, so the particle count equals the
        // burst size.
        original.main.startLifetime = 1000f;
        original.main.startSpeed = 0f;
        original.emission.rateOverTime = 0f;
        original.emission.SetBursts([new Burst(0f, 5f)]);

        var first = world.Instantiate(template).GetComponent<ParticleEmitter>()!;
        var second = world.Instantiate(template).GetComponent<ParticleEmitter>()!;
        // Only the first copy changes, and only once both exist, so a shared module would show up
        // in the second.
        first.emission.SetBursts([new Burst(0f, 2f)]);
        first.main.startSpeed = 9f;
        first.collision.enabled = true;
        first.shape.radius = 4f;
        Run(world, 0.125f, 2);

        Assert.Equal(2, first.ParticleCount);
        Assert.Equal(5, second.ParticleCount);
        Assert.Equal(0f, second.main.startSpeed.constant);
        Assert.False(second.collision.enabled);
        Assert.Equal(1f, second.shape.radius);
        Assert.Equal(5f, original.emission.GetBurst(0).count.constant);
        Assert.NotSame(original.main, second.main);
        Assert.NotSame(original.emission, second.emission);
        Assert.NotSame(original.colorOverLifetime, second.colorOverLifetime);
        Assert.NotSame(original.sizeOverLifetime, second.sizeOverLifetime);
        Assert.Equal(0, original.ParticleCount);
    }

    [Fact]
    public void Copies_start_fresh_without_the_template_listeners()
    {
        var world = NewWorld();
        var template = world.CreateTemplate("Splash");
        var original = template.AddComponent<ParticleEmitter>();
        // With this off, a playing copy could only have inherited the state set by Play below.
        original.main.playOnAwake = false;
        var told = 0;
        original.ParticleCollided += (in ParticleCollision _) => told++;
        original.Play();

        var copy = world.Instantiate(template).GetComponent<ParticleEmitter>()!;
        Run(world, 0.125f, 2);

        Assert.False(copy.IsPlaying);
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(0, told);
    }
}
