namespace Squeaky.Desktop.Window;

/// <summary>
/// How long the window runs (null: until closed), which frames to save as PNG (0-based frame, path), and whether a
/// scripted pointer already set on the world stays instead of the window's mouse and touch, and who is told each
/// frame's CPU time in milliseconds.
/// </summary>
public sealed record WindowRunOptions(int? Frames, IReadOnlyDictionary<int, string> Screenshots, bool UseScriptedPointer,
    Action<double>? FrameTime = null);
