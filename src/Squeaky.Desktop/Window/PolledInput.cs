using Raylib_cs;

namespace Squeaky.Desktop.Window;

/// <summary>
/// What raylib's input polls saw since the frame began. raylib keeps only the state at its last poll, so a click
/// or a key tap that went down and up between two polls would be lost, and one poll a frame leaves a whole frame
/// for that: a quick click or a touchpad tap often is that short. The frame's wait polls in short slices
/// (<see cref="Poll"/>), and this keeps what each poll saw before the next one forgets it.
/// </summary>
internal sealed class PolledInput
{
    private readonly HashSet<int> _pressedKeys = [];

    /// <summary>Whether the primary button (or a finger) was down at any poll since the frame began.</summary>
    public bool PrimaryWasDown { get; private set; }

    /// <summary>Whether the key went down since the frame began, however briefly.</summary>
    public bool KeyPressed(KeyboardKey key) => _pressedKeys.Contains((int)key);

    /// <summary>Polls raylib's input now, keeping what the previous poll saw.</summary>
    public void Poll()
    {
        Collect();
        Raylib.PollInputEvents();
        Collect();
    }

    /// <summary>Takes in what raylib's last poll saw (the one at the end of drawing, or <see cref="Poll"/>).</summary>
    public void Collect()
    {
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _pressedKeys.Add(code);
        if (Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left)) PrimaryWasDown = true;
    }

    /// <summary>Starts the next frame's collection, once this frame has read what it needs.</summary>
    public void NextFrame()
    {
        _pressedKeys.Clear();
        PrimaryWasDown = false;
    }
}
