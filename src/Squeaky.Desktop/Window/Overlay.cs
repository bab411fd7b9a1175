/*
 * Draws up to two text lines and a bar graph, stacked downwards from the top left and scaled with
 * the window height. AddFrameTime feeds a ring of frame times whether or not the overlay is
 * visible, so the graph already has history when ShowStats is switched on. Draw does nothing while
 * ShowStats is off. The two format methods return spans over their own buffers, so a returned line
 * holds only until the same method runs again.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The host's own small text at the top left, shown only with F3 (players never see it): the status line the game
/// provides with the frame rate, the frame numbers (rate, work time, draw calls, live particles) and a graph of the
/// last frames' CPU times against the 30 FPS budget. Lines are formatted into reused buffers.
/// </summary>
internal sealed class Overlay
{
    private const int GraphFrames = 120;
    /// <summary>
    /// The time that fills the graph's full height; longer frames are clipped to it.
    /// </summary>
    private const float GraphTopMilliseconds = 50f;
    private const float BudgetMilliseconds = 1000f / 30f;

    private static readonly RlColor Text = new(255, 255, 255, 190);
    private static readonly RlColor Shadow = new(0, 0, 0, 90);
    private static readonly RlColor GraphBack = new(0, 0, 0, 110);
    private static readonly RlColor WithinBudget = new(110, 220, 120, 220);
    private static readonly RlColor OverBudget = new(240, 80, 70, 230);
    private static readonly RlColor BudgetLine = new(255, 255, 255, 150);

    /// <summary>
    /// A ring of the last 120 times; slots not yet written hold 0 and show no bar.
    /// </summary>
    private readonly float[] _frameTimes = new float[GraphFrames];
    /// <summary>
    /// The slot written next, which is also the oldest entry once the ring is full.
    /// </summary>
    private int _nextFrameTime;

    private readonly char[] _stats = new char[96];
    private readonly char[] _status = new char[96];

    public bool ShowStats { get; set; }

    public void Draw(UiFont font, string? status, FrameStats stats, double workMilliseconds)
    {
        if (!ShowStats) return;
        // A window 1080 pixels high gives size 18; below 720 the minimum of 12 applies.
        var size = MathF.Max(12f, Raylib.GetScreenHeight() / 60f);
        var position = new Vector2(size * 0.6f, size * 0.5f);
        if (!string.IsNullOrEmpty(status))
        {
            // The position moves down only when there is a status, so without one the stats take
            // the top line.
            DrawLine(font, FormatStatus(status), position, size);
            position.Y += size * 1.25f;
        }
        DrawLine(font, FormatStats(stats, workMilliseconds), position, size);
        position.Y += size * 1.5f;
        DrawGraph(position, size);
    }

    /// <summary>Remembers one frame's CPU time for the graph; the oldest drops out.</summary>
    public void AddFrameTime(double milliseconds)
    {
        _frameTimes[_nextFrameTime] = (float)milliseconds;
        // Wraps from 119 to 0, so the next write replaces the oldest time.
        _nextFrameTime = (_nextFrameTime + 1) % GraphFrames;
    }

    /// <summary>One bar per frame, oldest on the left; the line marks the 30 FPS budget.</summary>
    private void DrawGraph(Vector2 position, float size)
    {
        // Whole pixels keep the bars evenly wide: size 18 gives bars 3 wide, a graph 360 wide and
        // 72 high.
        var barWidth = Math.Max(1, (int)(size / 6f));
        var height = (int)(size * 4f);
        var left = (int)position.X;
        var top = (int)position.Y;
        Raylib.DrawRectangle(left, top, barWidth * GraphFrames, height, GraphBack);
        for (var i = 0; i < GraphFrames; i++)
        {
            // Starting at the next write slot reads the ring from oldest to newest.
            var milliseconds = _frameTimes[(_nextFrameTime + i) % GraphFrames];
            // Rounding up gives even a tiny time one pixel. At height 72, a 20 ms frame is 20 / 50
            // * 72 = 28.8, so 29 pixels.
            var bar = (int)MathF.Ceiling(Math.Min(milliseconds, GraphTopMilliseconds) / GraphTopMilliseconds * height);
            if (bar <= 0) continue;
            Raylib.DrawRectangle(left + i * barWidth, top + height - bar, barWidth, bar,
                milliseconds <= BudgetMilliseconds ? WithinBudget : OverBudget);
        }
        // Screen y grows downwards, so the height is subtracted from the bottom edge; the line
        // sits about two thirds of the way up.
        var budgetY = top + height - (int)(BudgetMilliseconds / GraphTopMilliseconds * height);
        Raylib.DrawRectangle(left, budgetY, barWidth * GraphFrames, 1, BudgetLine);
    }

    private ReadOnlySpan<char> FormatStatus(string status)
    {
        // Keeps at most 80 characters of the status. The 16 left over hold the separator (3), "
        // fps" (4) and up to 9 characters of frame rate.
        var length = Math.Min(status.Length, _status.Length - 16);
        status.AsSpan(0, length).CopyTo(_status);
        " · ".AsSpan().CopyTo(_status.AsSpan(length));
        length += 3;
        Raylib.GetFPS().TryFormat(_status.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
        " fps".AsSpan().CopyTo(_status.AsSpan(length));
        // The 4 counts the " fps" just copied.
        return _status.AsSpan(0, length + 4);
    }

    private static void DrawLine(UiFont font, ReadOnlySpan<char> line, Vector2 position, float size)
    {
        // The shadow goes first, one pixel right and down, so the text covers it.
        font.Draw(line, position + new Vector2(1, 1), size, Shadow);
        font.Draw(line, position, size, Text);
    }

    private ReadOnlySpan<char> FormatStats(FrameStats stats, double workMilliseconds)
    {
        // Counts the characters written so far; each step appends there and moves it on, giving
        // for example "60 fps · 4.2 ms · 85 draws · 310 particles".
        var length = 0;
        Append(ref length, Raylib.GetFPS());
        Append(ref length, " fps · ");
        workMilliseconds.TryFormat(_stats.AsSpan(length), out var written, "0.0", CultureInfo.InvariantCulture);
        length += written;
        Append(ref length, " ms · ");
        Append(ref length, stats.DrawCalls);
        Append(ref length, " draws · ");
        Append(ref length, stats.LiveParticles);
        Append(ref length, " particles");
        return _stats.AsSpan(0, length);
    }

    private void Append(ref int length, int value)
    {
        // Formats straight into the buffer without making a string; a number that does not fit
        // writes nothing and leaves the length as it was.
        value.TryFormat(_stats.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    private void Append(ref int length, string text)
    {
        text.AsSpan().CopyTo(_stats.AsSpan(length));
        length += text.Length;
    }
}
