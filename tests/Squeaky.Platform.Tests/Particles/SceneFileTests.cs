/*
 * Loads one emitter from scene JSON and checks what reaches the component: values given in the
 * file, and defaults for those left out. The text mixes several notations for a value, such as a
 * bare number, an object with a constant, a two-constant range, a hex colour and a list of curve
 * keys.
 */
using Squeaky.Platform.Core;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Scene;
using Squeaky.Platform.SceneFiles;

namespace Squeaky.Platform.Tests.Particles;

public sealed class SceneFileTests
{
    [Fact]
    public void An_emitter_loads_from_a_scene_file_with_unset_values_left_at_their_defaults()
    {
        var world = EngineSystems.NewWorld();
        // The loader is given the assembly that holds ParticleEmitter, so the component name in
        // the JSON can be matched to its type.
        var loader = new SceneFileLoader(new ComponentTypes(typeof(ParticleEmitter).Assembly), new AssetLibrary());
        using (world.BeginCreation())
        {
            loader.Load(world, "spray.scene.json", """
            { "objects": [ { "name": "Hose", "components": [ {
              "component": "ParticleEmitter", "renderMode": "Quad", "additive": true,
              "main": { "looping": false, "startSpeed": { "mode": "RandomBetweenTwoConstants", "min": 4, "max": 6 },
                        "startLifetime": 1.5, "startColor": "#ff8000", "startSize": { "constant": 0.2 } },
              "emission": { "rateOverTime": 30, "bursts": [ { "time": 0.5, "count": 12 } ] },
              "shape": { "shapeType": "Sphere", "radius": 0.25 },
              "collision": { "enabled": true, "bounce": { "constant": 0.3 }, "sendCollisionMessages": true },
              "sizeOverLifetime": { "enabled": true, "size": [[0, 1], [1, 0]] }
            } ] } ] }
            """);
        }

        var emitter = world.FindByPath("Hose")!.GetComponent<ParticleEmitter>()!;
        Assert.Equal((ParticleRenderMode.Quad, true), (emitter.renderMode, emitter.additive));
        Assert.False(emitter.main.looping);
        // The file gives no duration, so 5 is the default.
        Assert.Equal(5f, emitter.main.duration);
        Assert.Equal((MinMaxMode.RandomBetweenTwoConstants, 4f, 6f), (emitter.main.startSpeed.mode, emitter.main.startSpeed.min, emitter.main.startSpeed.max));
        Assert.Equal(6f, emitter.main.startSpeed.Max);
        Assert.True(Color.TryParseHex("#ff8000", out var orange));
        Assert.Equal(orange, emitter.main.startColor.constant);
        Assert.Equal((1.5f, 0.2f), (emitter.main.startLifetime.constant, emitter.main.startSize.constant));
        Assert.Equal(30f, emitter.emission.rateOverTime);
        var burst = Assert.Single(Enumerable.Range(0, emitter.emission.BurstCount).Select(emitter.emission.GetBurst));
        // Time and count come from the file; the single cycle and the probability of 1 are
        // defaults.
        Assert.Equal((0.5f, 12f, 1, 1f), (burst.time, burst.count.constant, burst.cycleCount, burst.probability));
        Assert.Equal((EmitterShape.Sphere, 0.25f), (emitter.shape.shapeType, emitter.shape.radius));
        Assert.Equal(0.3f, emitter.collision.bounce.Max);
        // The keys (0, 1) and (1, 0) make a falling curve that passes through 0.5 halfway, within
        // the tolerance.
        Assert.Equal(0.5f, emitter.sizeOverLifetime.size!.Evaluate(0.5f), 1e-4f);
        // Nothing here starts the emitter or runs a frame: it is already emitting once the
        // creation scope has closed.
        Assert.True(emitter.IsEmitting);
    }
}
