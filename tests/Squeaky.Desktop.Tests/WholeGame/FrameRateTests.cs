using System.Numerics;
using Squeaky.Game.Settings;

namespace Squeaky.Desktop.Tests.WholeGame;

/// <summary>
/// The frame-rate setting changes how often the game steps, never how it plays: one attempt, driven by the same
/// drags in game time, ends the same at 30 and at 60 frames a second.
/// </summary>
// The shipped game's statics allow one world at a time.
[Collection(nameof(WholeGameTests))]
public sealed class FrameRateTests
{
    /// <param name="Cleaned">The cleaned share on the attempt's last frame in game (a win wipes the model after it).</param>
    private sealed record Attempt(int TargetFrameRate, GameState End, float Cleaned, float Seconds);

    private const float Cycle = 2.5f;
    private const float Lift = 2f;
    private const float Rest = 0.1f;

    /// <summary>
    /// Where the finger is at a moment of the attempt: every 2.5 s it lands, rests a moment, sweeps across the model
    /// on a path of its own, rests again and lifts at 2 s. Resting before it lands and lifts means no frame rate
    /// sees more or less of a sweep than another.
    /// </summary>
    private static (bool Down, Vector2 Viewport) Finger(float t)
    {
        var cycle = (int)(t / Cycle);
        var u = t - cycle * Cycle;
        if (u >= Lift) return (false, Path(cycle + 1, 0f));
        return (true, Path(cycle, Math.Clamp(u - Rest, 0f, Lift - 2 * Rest)));
    }

    private static Vector2 Path(int cycle, float s) =>
        new(0.5f + 0.3f * MathF.Sin(2.4f * s + cycle), 0.5f + 0.1f * MathF.Sin(1.3f * s + 2 * cycle) - 0.1f * MathF.Sin(2 * cycle));

    /// <summary>Starts an attempt and drags by the clock until it ends; each frame is as long as the setting asks.</summary>
    private static Attempt Play(int frameRate)
    {
        using var session = new GameSession(seedPrefs: prefs =>
        {
            prefs.SetInt(GameSettings.FrameRateKey, frameRate);
            // The alarm clock's mud outlasts its tank under these drags, so the attempt ends when the water does.
            prefs.SetInt("LevelIndex", 3);
        });
        session.Host.RunFrame();
        var target = session.World.Time.TargetFrameRate;
        session.Host.DeltaTime = 1f / target;
        session.PressStart();
        Assert.Equal(GameState.InGame, session.State);

        var pointer = session.Host.Pointer;
        var screen = new Vector2(session.World.Screen.Width, session.World.Screen.Height);
        pointer.Move(screen * Path(0, 0f));
        session.Host.RunFrame();
        var start = session.World.Time.Time;
        var held = false;
        var cleaned = 0f;
        while (session.State == GameState.InGame && session.World.Time.Time - start < 120.0)
        {
            var (down, viewport) = Finger((float)(session.World.Time.Time - start));
            var at = screen * viewport;
            if (down && !held) pointer.Press(at);
            else if (!down && held) pointer.Release(at);
            else pointer.Move(at);
            held = down;
            session.Host.RunFrame();
            if (session.State == GameState.InGame) cleaned = 1f - session.DirtRatio;
        }
        return new Attempt(target, session.State, cleaned, (float)(session.World.Time.Time - start));
    }

    [Fact]
    public void The_same_attempt_at_30_and_60_frames_a_second_cleans_the_same_share_in_the_same_tank_time()
    {
        var at30 = Play(30);
        var at60 = Play(60);

        Assert.Equal(30, at30.TargetFrameRate);
        Assert.Equal(60, at60.TargetFrameRate);
        Assert.Equal(GameState.EndLose, at30.End);
        Assert.Equal(at30.End, at60.End);
        Assert.True(at30.Cleaned > 0.5f, $"the drags cleaned only {at30.Cleaned:P1}");
        Assert.True(MathF.Abs(at60.Cleaned - at30.Cleaned) <= 0.02f * at30.Cleaned,
            $"cleaned {at30.Cleaned:P2} at 30 FPS but {at60.Cleaned:P2} at 60 FPS");
        Assert.True(MathF.Abs(at60.Seconds - at30.Seconds) <= 0.02f * at30.Seconds,
            $"the attempt took {at30.Seconds:0.00} s at 30 FPS but {at60.Seconds:0.00} s at 60 FPS");
    }
}
