namespace Squeaky.Platform.Scene;

/// <summary>A world subsystem or service, registered with <see cref="World.AddSystem{T}"/> or, for a plain service, made on first use.</summary>
public interface IWorldService;

/// <summary>A subsystem stepped after the physics hooks of each fixed step (the physics simulation).</summary>
public interface IFixedStepSystem
{
    void FixedStep(float deltaTime);
}

/// <summary>A subsystem stepped once per frame after the frame hooks: tweens, animators, particles.</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first: one of the <see cref="FrameSystemOrder"/> constants.</summary>
    int FrameOrder { get; }

    /// <summary>
    /// True for the systems of the screen and the speaker (fades, layout, sound), which go on with the real frame
    /// time while the game is paused; the others (particles) stop with it.
    /// </summary>
    bool RunsWhilePaused => false;

    void FrameStep(float deltaTime);
}

/// <summary>A subsystem stepped right after input is polled, before the physics steps: UI pointer routing.</summary>
public interface IInputSystem
{
    void AfterInput();
}
