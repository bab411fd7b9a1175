using System.Numerics;
using Squeaky.Game.Tests.Support;
using Squeaky.Platform.Painting;
using Squeaky.Platform.Particles;
using Squeaky.Platform.Physics;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Level;

/// <summary>
/// The level part of the scene: a game manager, a player controller whose own object carries the rigid body
/// and holds the models, win particles, and a level manager over a few small dirty level templates.
/// </summary>
internal sealed class LevelScene
{
    public const float RotationSpeed = 2f;

    /// <summary>Where each template sits under the player; instances keep it as their local placement.</summary>
    public static readonly Vector3 TemplatePosition = new(0, 0.25f, 0.5f);

    private LevelScene(LevelManager levels, PlayerController player, Rigidbody body, ParticleEmitter winParticles,
        IReadOnlyList<SceneObject> templates)
    {
        Levels = levels;
        Player = player;
        Body = body;
        WinParticles = winParticles;
        Templates = templates;
    }

    public LevelManager Levels { get; }
    public PlayerController Player { get; }
    public Rigidbody Body { get; }
    public ParticleEmitter WinParticles { get; }
    public IReadOnlyList<SceneObject> Templates { get; }

    public PaintableModel Model => Player.Paintable ?? throw new InvalidOperationException("The player holds no model.");

    public float Dirt => Model.GetComponent<ChannelCounter>()!.AlphaRatio;

    public static LevelScene Build(TestWorld testWorld, int levelCount = 3, bool withContainer = true)
    {
        var templates = Enumerable.Range(0, levelCount).Select(i => LevelTemplate(testWorld.World, $"Level{i}")).ToList();
        return testWorld.Build(w =>
        {
            w.CreateObject("Game").AddComponent<GameManager>();

            var playerObject = w.CreateObject("Player");
            var body = playerObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.angularDrag = 0;
            body.inertiaTensor = Vector3.One;

            var win = w.CreateObject("WinParticles").AddComponent<ParticleEmitter>();
            win.main.playOnAwake = false;
            win.emission.rateOverTime = 200;

            var player = playerObject.AddComponent<PlayerController>()
                .With("rotationSpeed", RotationSpeed)
                .With("paintableParentBody", body)
                .With("particleWin", win);
            var levels = w.CreateObject("Levels").AddComponent<LevelManager>()
                .With("levels", templates.Select(t => new LevelDefinition { model = t }).ToList())
                .With("levelContainer", withContainer ? playerObject : null)
                .With("playerController", player);
            return new LevelScene(levels, player, body, win, templates);
        });
    }

    /// <summary>A small dirty box, as a level model is made: mesh, collider, paintable model and its counter.</summary>
    private static SceneObject LevelTemplate(World world, string name)
    {
        var template = world.CreateTemplate(name);
        template.Transform.LocalPosition = TemplatePosition;
        template.Transform.LocalScale = new Vector3(0.5f);
        template.AddComponent<LevelController>();
        template.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.One);
        template.AddComponent<MeshCollider>();
        var paintable = template.AddComponent<PaintableModel>();
        paintable.maskWidth = 32;
        paintable.maskHeight = 32;
        template.AddComponent<ChannelCounter>();
        return template;
    }
}
