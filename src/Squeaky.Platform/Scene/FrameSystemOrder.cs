namespace Squeaky.Platform.Scene;

/// <summary>
/// Where each frame system steps in the frame systems' pass, lower first. Every value is distinct, so the order
/// never depends on which system was registered first.
/// </summary>
public static class FrameSystemOrder
{
    /// <summary>Fades first: animators, particles and the layout see this frame's alphas.</summary>
    public const int Tweens = 0;

    public const int Animators = 10;

    /// <summary>After tweens and animators, so emitters see this frame's poses; their hits paint the models.</summary>
    public const int Particles = 100;

    /// <summary>Steps that read what this frame's particle hits painted, before any hook of the next frame.</summary>
    public const int AfterPainting = 200;

    /// <summary>After everything that moves, shows or hides rectangles, so drawing and pointer routing read the frame's end.</summary>
    public const int Layout = 900;

    /// <summary>Last: every sound this frame's hooks and systems started is in this frame's block.</summary>
    public const int Audio = 1000;
}
