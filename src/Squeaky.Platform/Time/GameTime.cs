namespace Squeaky.Platform.Time;

/// <summary>The world's clock: game time is the sum of frame deltas, physics runs on a fixed step.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Seconds the current frame advances the game.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of one physics step; inside a physics hook <see cref="DeltaTime"/> reads this too.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Sum of all frame deltas so far.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames completed before the current one; 0 during the first frame.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>
    /// While set, frames advance the game by nothing: <see cref="DeltaTime"/> reads 0, physics takes no step and
    /// particles hang still, while fades, layout and sound go on with the frame's real time.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 30;
}
