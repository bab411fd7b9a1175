using System.Diagnostics;
using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>
/// Real-time frame deltas, capped so a stall does not fling the game forward, at the world's target rate. The
/// pacer waits for the next frame itself rather than inside raylib's end of drawing, so the time a frame costs,
/// buffer swap included (where a software GL does its drawing), can be measured apart from the wait.
/// </summary>
internal sealed class FramePacer
{
    public const float MaxDeltaTime = 0.1f;

    private long _lastTimestamp;
    private int _target;

    /// <summary>Takes the world's target rate; 0 or less runs frames as fast as they come.</summary>
    public void ApplyTarget(int framesPerSecond)
    {
        if (_lastTimestamp == 0) Raylib.SetTargetFPS(0);
        _target = framesPerSecond;
    }

    /// <summary>Seconds since the previous call; the first frame counts as one target interval.</summary>
    public float NextDelta()
    {
        var now = Stopwatch.GetTimestamp();
        var delta = _lastTimestamp == 0
            ? 1f / (_target > 0 ? _target : 60)
            : (float)Stopwatch.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        return Math.Clamp(delta, 0f, MaxDeltaTime);
    }

    // Short enough that a quick click or a touchpad tap lands between two polls, not inside one slice.
    private const double PollSeconds = 0.004;

    /// <summary>
    /// Waits out what is left of this frame's interval, counted from the last <see cref="NextDelta"/>, polling
    /// the input every few milliseconds meanwhile.
    /// </summary>
    public void WaitForNextFrame(PolledInput input)
    {
        if (_target <= 0 || _lastTimestamp == 0) return;
        for (var left = Left(); left > 0; left = Left())
        {
            Raylib.WaitTime(Math.Min(left, PollSeconds));
            input.Poll();
        }
    }

    private double Left() => 1.0 / _target - Stopwatch.GetElapsedTime(_lastTimestamp).TotalSeconds;
}
