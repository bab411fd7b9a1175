using Squeaky.Platform.Curves;

namespace Squeaky.Platform.UI;

/// <summary>The properties an animator track can drive.</summary>
public enum AnimatedProperty
{
    /// <summary>The rectangle's anchored position (the transform's local position where there is no rectangle).</summary>
    PositionX,
    PositionY,

    /// <summary>Local scale on x and y together.</summary>
    Scale,
    ScaleX,
    ScaleY,

    /// <summary>Degrees counter-clockwise about the screen's normal.</summary>
    Rotation,

    /// <summary>The canvas group's alpha (the image's alpha where there is no group).</summary>
    Alpha,
}

/// <summary>One property of one object over time, in seconds from the start of its state.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path of the driven object below the animator's own; empty for the animator's own object.</summary>
    public string target = "";
    public AnimatedProperty property;
    public Curve? curve;
}

/// <summary>A named state: tracks played together, once (holding their last values) or looping.</summary>
public sealed class AnimationState
{
    public string name = "";
    public bool loop;
    public List<AnimationTrack> tracks = [];

    /// <summary>The time of the latest last key of its tracks.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            foreach (var track in tracks)
                if (track.curve is { Length: > 0 } curve) length = MathF.Max(length, curve[curve.Length - 1].Time);
            return length;
        }
    }
}

/// <summary>A move to <see cref="to"/> when <see cref="trigger"/> is set while in <see cref="from"/> (empty: any state).</summary>
public sealed class AnimatorTransition
{
    public string from = "";
    public string trigger = "";
    public string to = "";
}
