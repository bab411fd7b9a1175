namespace Squeaky.Desktop.Window;

/// <summary>
/// How long the window runs (null: until closed), which frames to save as PNG (0-based frame, path), whether a
/// scripted pointer already set on the world stays instead of the window's mouse and touch, a short line about the
/// game's state that the F3 overlay shows, and who is told each frame's CPU time in milliseconds.
/// </summary>
public sealed record WindowRunOptions(int? Frames, IReadOnlyDictionary<int, string> Screenshots, bool UseScriptedPointer,
    Func<string>? StatusText = null, Action<double>? FrameTime = null)
{
    /// <summary>The window's first size in pixels; null opens the portrait default.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Asked before each frame; true ends the run as closing the window does (a quit signal came).</summary>
    public Func<bool>? QuitAsked { get; init; }
}
