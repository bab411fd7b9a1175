using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The host's own small text at the top left, shown with F3: the status line the game provides with the frame rate,
/// and the frame numbers (rate, work time, draw calls, live particles). Lines are formatted into reused buffers.
/// </summary>
internal sealed class Overlay
{
    private static readonly RlColor Text = new(255, 255, 255, 190);
    private static readonly RlColor Shadow = new(0, 0, 0, 90);

    private readonly char[] _stats = new char[96];
    private readonly char[] _status = new char[96];

    public bool ShowStats { get; set; }

    public void Draw(UiFont font, string? status, FrameStats stats, double workMilliseconds)
    {
        var size = MathF.Max(12f, Raylib.GetScreenHeight() / 60f);
        var position = new Vector2(size * 0.6f, size * 0.5f);
        if (!string.IsNullOrEmpty(status))
        {
            DrawLine(font, FormatStatus(status), position, size);
            position.Y += size * 1.25f;
        }
        if (ShowStats) DrawLine(font, FormatStats(stats, workMilliseconds), position, size);
    }

    private ReadOnlySpan<char> FormatStatus(string status)
    {
        var length = Math.Min(status.Length, _status.Length - 16);
        status.AsSpan(0, length).CopyTo(_status);
        " · ".AsSpan().CopyTo(_status.AsSpan(length));
        length += 3;
        Raylib.GetFPS().TryFormat(_status.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
        " fps".AsSpan().CopyTo(_status.AsSpan(length));
        return _status.AsSpan(0, length + 4);
    }

    private static void DrawLine(UiFont font, ReadOnlySpan<char> line, Vector2 position, float size)
    {
        font.Draw(line, position + new Vector2(1, 1), size, Shadow);
        font.Draw(line, position, size, Text);
    }

    private ReadOnlySpan<char> FormatStats(FrameStats stats, double workMilliseconds)
    {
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
        value.TryFormat(_stats.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    private void Append(ref int length, string text)
    {
        text.AsSpan().CopyTo(_stats.AsSpan(length));
        length += text.Length;
    }
}
