using System.Diagnostics;
using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>Real-time frame deltas, capped so a stall does not fling the game forward, at the world's target rate.</summary>
internal sealed class FramePacer
{
    public const float MaxDeltaTime = 0.1f;

    private long _lastTimestamp;
    private int? _appliedTarget;

    /// <summary>Tells raylib the target rate whenever it differs from the one it has.</summary>
    public void ApplyTarget(int framesPerSecond)
    {
        if (_appliedTarget == framesPerSecond) return;
        _appliedTarget = framesPerSecond;
        Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));
    }

    /// <summary>Seconds since the previous call; the first frame counts as one target interval.</summary>
    public float NextDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var delta = _lastTimestamp == 0
            ? 1f / (_appliedTarget is int target && target > 0 ? target : 60)
            : (float)Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        return Math.Clamp(delta, 0f, MaxDeltaTime);
    }
}
