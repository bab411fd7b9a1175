/*
 * Keeps the live particles packed at the front of one array and advances them a frame at a time.
 * Step carries local-space particles along, then ages, moves, emits, collides, applies the
 * over-lifetime modules and finally raises collision reports. Later stages rely on the indices and
 * segment starts that earlier ones left in the simulation's shared buffers. Awake has to run
 * before OnEnable, because registering sorts by the stream name set there and Emit needs its
 * random stream. Play, Stop and Clear only touch the emitting flag, the count and the clock, so
 * births wait for the next Step.
 */
using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

/// <summary>
/// Emits, moves, bounces and ages particles; <see cref="ParticleSimulation"/> steps it once per frame after the
/// frame hooks. Its children are the emitters on objects below it. Particle positions are in world space.
/// </summary>
public sealed class ParticleEmitter : Component, ISceneFieldCheck
{
    /// <summary>A particle resting on a surface stays at least this far off it, so its next segment starts outside.</summary>
    private const float MinContactOffset = 1e-4f;

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public CollisionModule collision = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();

    public ParticleRenderMode renderMode = ParticleRenderMode.SoftCircle;
    public bool additive;

    /// <summary>Share of a soft circle's radius, 0 to 1, over which it fades out.</summary>
    public float softness = 0.5f;

    /// <summary>Draw the farthest particles first, for blending that is not additive.</summary>
    public bool sortByDistance;

    /// <summary>
    /// Live particles fill slots 0 to _count - 1; what lies beyond is stale and gets overwritten by
    /// later births. The length follows main.maxParticles from the first active Step on.
    /// </summary>
    private Particle[] _particles = [];
    private int _count;
    private EmissionClock _clock = new();
    private WorldRandom? _random;
    private ParticleSimulation? _simulation;
    /// <summary>
    /// The matrix of the previous Step, from which FollowTransform works out how far the emitter
    /// has moved.
    /// </summary>
    private Matrix4x4 _lastLocalToWorld;
    private bool _emitting;
    private bool _enabledBefore;

    /// <summary>Raised on the main thread for each hit while <see cref="CollisionModule.sendCollisionMessages"/> is on.</summary>
    public event ParticleCollisionHandler? ParticleCollided;

    /// <summary>
    /// Lets Run and RunBelow share one walk of the hierarchy for all the public controls.
    /// </summary>
    private enum Command
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    /// <summary>Emitting, or still showing particles after emitting stopped.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Names this emitter's random stream; also the order the simulation steps emitters in.</summary>
    internal string StreamName { get; private set; } = "";

    /// <summary>Starts a new cycle (after the start delay), unless it is emitting already.</summary>
    public void Play(bool withChildren = true) => Run(Command.Play, withChildren);

    public void Stop(bool withChildren = true, StopBehavior behavior = StopBehavior.StopEmitting) =>
        Run(behavior == StopBehavior.StopEmittingAndClear ? Command.StopAndClear : Command.Stop, withChildren);

    /// <summary>Removes every live particle; emitting goes on if it was on.</summary>
    public void Clear(bool withChildren = true) => Run(Command.Clear, withChildren);

    /// <summary>
    /// Returns null when the field is in range; both 0 and the limit itself are accepted.
    /// </summary>
    public (string Field, string Problem)? FindBadField() =>
        main.maxParticles is < 0 or > MainModule.MaxParticlesLimit
            ? ("main.maxParticles", $"{main.maxParticles} is not a particle maximum (0 to {MainModule.MaxParticlesLimit})")
            : null;

    /// <summary>
    /// Gives this emitter its own modules, particle array and clock, so that changing them cannot
    /// reach another emitter holding the same references. Handlers are dropped too, so it does not
    /// report to another emitter's listeners.
    /// </summary>
    protected internal override void OnCopiedFromTemplate()
    {
        main = main.Copy();
        emission = emission.Copy();
        shape = shape.Copy();
        collision = collision.Copy();
        colorOverLifetime = colorOverLifetime.Copy();
        sizeOverLifetime = sizeOverLifetime.Copy();
        _particles = [];
        _count = 0;
        _clock = new EmissionClock();
        _emitting = false;
        ParticleCollided = null;
    }

    protected internal override void Awake()
    {
        // Set only here, so later renaming or moving the object changes neither the random stream
        // nor the step order.
        StreamName = $"{SceneObject.Path}#{IndexOnObject()}";
        _random = World.ForkRandom(StreamName);
        _lastLocalToWorld = Transform.LocalToWorldMatrix;
    }

    protected internal override void OnEnable()
    {
        _simulation = World.Service<ParticleSimulation>();
        _simulation.Register(this);
        // Play-on-awake counts for the first enable only; an emitter that was stopped, disabled
        // and enabled again stays stopped.
        if (_enabledBefore) return;
        _enabledBefore = true;
        if (main.playOnAwake) Play(withChildren: false);
    }

    /// <summary>
    /// Particles and the emitting flag survive, so enabling resumes where it left off. Local-space
    /// particles then catch up with the whole move made meanwhile, as _lastLocalToWorld dates from
    /// the last Step.
    /// </summary>
    protected internal override void OnDisable() => _simulation?.Unregister(this);

    internal void Step(float deltaTime, ParticleSimulation simulation)
    {
        var localToWorld = Transform.LocalToWorldMatrix;
        // Returning before EnsureCapacity means an emitter that has never played allocates no
        // particle array.
        if (_count == 0 && !_emitting)
        {
            _lastLocalToWorld = localToWorld;
            return;
        }
        // Must come first: Move and Emit index the shared buffers by particle slot and do not
        // check their size.
        EnsureCapacity(simulation);
        // Runs before Emit, because newborns are placed with the current matrix and would
        // otherwise be carried along a second time.
        if (main.simulationSpace == SimulationSpace.Local) FollowTransform(localToWorld);
        _lastLocalToWorld = localToWorld;

        // Survivors age and move before Emit adds newborns, which account for their own part of
        // the frame. Ageing also comes before Move, so that the segment starts Move writes match
        // the packed indices.
        Age(deltaTime);
        var gravity = simulation.Physics.Gravity * main.gravityModifier;
        Move(deltaTime, gravity, simulation.Segments.From);
        if (_emitting) Emit(deltaTime, gravity, localToWorld, simulation);
        var reports = collision.enabled && _count > 0 ? Collide(simulation) : 0;
        // After Collide, since a hit can shorten or end a particle's life and so change its age.
        ApplyOverLifetime();
        // Last, when no loop over the particles is running, so a handler may call Clear, Stop or
        // Play on this emitter.
        if (reports > 0) SendReports(simulation.Reports, reports);
    }

    /// <summary>
    /// Reaches this emitter and those on objects below it, but not other emitters on the same
    /// object.
    /// </summary>
    private void Run(Command command, bool withChildren)
    {
        Apply(command);
        if (!withChildren) return;
        for (var i = 0; i < Transform.ChildCount; i++) RunBelow(Transform.GetChild(i), command);
    }

    private static void RunBelow(Transform transform, Command command)
    {
        var components = transform.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ParticleEmitter emitter && emitter.IsAlive) emitter.Apply(command);
        for (var i = 0; i < transform.ChildCount; i++) RunBelow(transform.GetChild(i), command);
    }

    private void Apply(Command command)
    {
        switch (command)
        {
            case Command.Play:
                // Playing while already emitting leaves the clock alone, so the running cycle is
                // not restarted.
                if (_emitting) return;
                _emitting = true;
                _clock.Restart(main.startDelay);
                break;
            case Command.Stop:
                _emitting = false;
                break;
            case Command.StopAndClear:
                _emitting = false;
                _count = 0;
                break;
            default:
                _count = 0;
                break;
        }
    }

    /// <summary>
    /// Counts only the emitters ahead of this one, so other component types do not affect the
    /// stream name: in the list collider, emitter, emitter, the last gets 1.
    /// </summary>
    private int IndexOnObject()
    {
        var index = 0;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count && components[i] != this; i++)
            if (components[i] is ParticleEmitter) index++;
        return index;
    }

    private void EnsureCapacity(ParticleSimulation simulation)
    {
        // A negative maximum becomes 0, since Array.Resize throws on a negative size. Lowering the
        // maximum drops the particles in the highest slots.
        var capacity = Math.Max(0, main.maxParticles);
        if (_particles.Length != capacity)
        {
            Array.Resize(ref _particles, capacity);
            _count = Math.Min(_count, capacity);
        }
        simulation.EnsureScratch(capacity);
    }

    /// <summary>Carries live particles along with the emitter's move since the last frame.</summary>
    private void FollowTransform(Matrix4x4 localToWorld)
    {
        if (_count == 0 || localToWorld == _lastLocalToWorld) return;
        // A matrix that cannot be inverted, such as one with a zero scale, leaves the particles
        // where they are for this frame.
        if (!Matrix4x4.Invert(_lastLocalToWorld, out var lastWorldToLocal)) return;
        // Undoes the old placement, then applies the new one: if the emitter goes from x = 1 to x
        // = 4, a particle at x = 2 lands at x = 5. Velocities take the rotation and scale but not
        // the translation.
        var change = lastWorldToLocal * localToWorld;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Position = Vector3.Transform(p.Position, change);
            p.Velocity = Vector3.TransformNormal(p.Velocity, change);
        }
    }

    private void Age(float deltaTime)
    {
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= deltaTime;
            p.Angle += p.Spin * deltaTime;
            // Packs survivors towards the front in their old order; kept never passes i, so no
            // unread particle is overwritten. If the middle one of three dies, the third moves to
            // slot 1 and the count becomes 2.
            if (p.RemainingLifetime > 0f) _particles[kept++] = p;
        }
        _count = kept;
    }

    private void Move(float deltaTime, Vector3 gravity, Vector3[] from)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            from[i] = p.Position;
            // Exact under constant gravity, so frame rate does not change where a particle lands.
            p.Position += (p.Velocity + gravity * (0.5f * deltaTime)) * deltaTime;
            // Must follow the position update, which needs the velocity from the start of the
            // frame. From rest, with gravity -10 and a step of 0.1, the particle moves -0.05 and
            // ends at speed -1.
            p.Velocity += gravity * deltaTime;
        }
    }

    private void Emit(float deltaTime, Vector3 gravity, Matrix4x4 localToWorld, ParticleSimulation simulation)
    {
        var random = _random!;
        // The span covers just the free slots, which caps the births: with a maximum of 100 and 97
        // alive, there is room for 3.
        var ages = simulation.SpawnAges.AsSpan(0, _particles.Length - _count);
        var born = _clock.Advance(deltaTime, main, emission, random, ages, out var finished);
        // Births already due this frame are still made below.
        if (finished) _emitting = false;
        if (born == 0) return;
        var rotation = Transform.Rotation;
        var from = simulation.Segments.From;
        // With a constant spin of 0 no random numbers are drawn for spin or angle, and particles
        // start unturned.
        var spins = main.startSpin.mode != MinMaxMode.Constant || main.startSpin.constant != 0f;
        for (var k = 0; k < born; k++)
        {
            var age = ages[k];
            // The order of these draws decides what a given random stream produces, so reordering
            // them changes the effect.
            var lifetime = main.startLifetime.Evaluate(random);
            var speed = main.startSpeed.Evaluate(random);
            var size = main.startSize.Evaluate(random);
            var color = main.startColor.Evaluate(random);
            shape.Sample(random, out var localPosition, out var localDirection);
            var spin = spins ? main.startSpin.Evaluate(random) : 0f;
            var angle = spins ? random.Range(0f, 360f) + spin * age : 0f;
            // Skips a particle that would already be dead, such as a lifetime of 0.01 at age
            // 0.015. It comes after the draws, so a skipped birth uses up as many as a kept one.
            if (lifetime <= age) continue;
            // Born part-way through the frame: it has already flown for its age.
            var origin = Vector3.Transform(localPosition, localToWorld);
            // Only the rotation applies here, so the object's scale moves the birth point but does
            // not change the launch speed.
            var launch = Vector3.Transform(localDirection, rotation) * speed;
            // Starts the segment at the birth point, so Collide also tests the stretch flown
            // within this frame.
            from[_count] = origin;
            _particles[_count++] = new Particle
            {
                Position = origin + (launch + gravity * (0.5f * age)) * age,
                Velocity = launch + gravity * age,
                RemainingLifetime = lifetime - age,
                StartLifetime = lifetime,
                StartSize = size,
                StartColor = color,
                Size = size,
                Color = color,
                Angle = angle,
                Spin = spin,
            };
        }
    }

    /// <summary>Casts every particle's segment of this frame, then bounces the hit ones in index order.</summary>
    private int Collide(ParticleSimulation simulation)
    {
        var physics = simulation.Physics;
        // The segment casts read the colliders' cached matrices, so these must be refreshed before
        // casting.
        physics.SyncTransforms();
        var batch = simulation.Segments;
        batch.Particles = _particles;
        batch.Physics = physics;
        batch.LayerMask = collision.layerMask;
        batch.Count = _count;
        simulation.CastSegments();

        var random = _random!;
        var offset = MathF.Max(collision.radius, MinContactOffset);
        // The share of velocity left after a hit: a dampen of 0.2 keeps 0.8.
        var keep = 1f - Math.Clamp(collision.dampen, 0f, 1f);
        var lifetimeLoss = Math.Clamp(collision.lifetimeLoss, 0f, 1f);
        var report = collision.sendCollisionMessages && ParticleCollided is not null;
        var reports = simulation.Reports;
        var reportCount = 0;
        var anyExpired = false;
        for (var i = 0; i < _count; i++)
        {
            if (!batch.Hit[i]) continue;
            ref readonly var hit = ref batch.Hits[i];
            ref var p = ref _particles[i];
            // Mesh faces can be met from behind; the normal that counts faces the way the particle came from.
            var normal = Vector3.Dot(p.Position - batch.From[i], hit.Normal) > 0f ? -hit.Normal : hit.Normal;
            var before = p.Velocity;
            // The part of the velocity heading into the surface, or zero if the particle is
            // already moving away.
            var into = MathF.Min(0f, Vector3.Dot(before, normal)) * normal;
            // Drawn in this single-threaded loop, so the random order does not depend on how the
            // casts were split.
            var bounce = collision.bounce.Evaluate(random);
            // Bounce 0 slides along the surface and 1 reflects fully. Velocity (3, -4, 0) on
            // normal (0, 1, 0) with bounce 0.5 becomes (3, 2, 0), then is scaled by keep.
            p.Velocity = (before - into * (1f + bounce)) * keep;
            // The rest of this frame's movement is given up; the particle waits just off the
            // surface.
            p.Position = hit.Point + normal * offset;
            p.RemainingLifetime -= lifetimeLoss * p.StartLifetime;
            anyExpired |= p.RemainingLifetime <= 0f;
            // Recorded before expired particles are removed, so a hit that kills its particle is
            // still reported.
            if (report) reports[reportCount++] = new ParticleCollision(this, hit.Point, normal, hit.Collider, before, hit);
        }
        batch.Release();
        // A zero step only packs the array, without ageing or turning anything. From here on,
        // indices no longer match the segment buffers.
        if (anyExpired) Age(0f);
        return reportCount;
    }

    private void ApplyOverLifetime()
    {
        var sizeCurve = sizeOverLifetime.enabled ? sizeOverLifetime.size : null;
        var gradient = colorOverLifetime.enabled ? colorOverLifetime.color : null;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var age = p.Age01;
            // Worked out from the start size every frame, so the curve does not compound: start
            // size 2 at a curve value of 0.5 gives 1. Colour works the same way.
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(age);
            if (gradient is null)
            {
                p.Color = p.StartColor;
                continue;
            }
            var tint = gradient.Evaluate(age);
            var start = p.StartColor;
            p.Color = new Color(start.R * tint.R, start.G * tint.G, start.B * tint.B, start.A * tint.A);
        }
    }

    private void SendReports(ParticleCollision[] reports, int count)
    {
        for (var i = 0; i < count; i++) ParticleCollided?.Invoke(in reports[i]);
        // Do not keep hit colliders alive through the shared buffer.
        Array.Clear(reports, 0, count);
    }
}
