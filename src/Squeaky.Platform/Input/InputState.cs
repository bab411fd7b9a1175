using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>
/// Pointer and key state for the current frame: the primary button's press, hold and release edges, the
/// pointer position, and the drag axes "Mouse X" and "Mouse Y" (pixels moved this frame times the sensitivity).
/// </summary>
public sealed class InputState
{
    public const string HorizontalDragAxis = "Mouse X";
    public const string VerticalDragAxis = "Mouse Y";

    private PointerSample _previous;
    private PointerSample _current;
    private bool _hasPrevious;
    private bool _sampled;

    public InputState(IPointerSource source)
    {
        Source = source;
        Gameplay = new GameplayPointer(this);
    }

    public IPointerSource Source { get; set; }

    /// <summary>Drag axis units per pixel of pointer movement.</summary>
    public float DragSensitivity { get; set; } = 0.1f;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 PointerPosition => _current.Position;

    public bool PrimaryPressed => _current.PrimaryDown && !_previous.PrimaryDown;

    public bool PrimaryHeld => _current.PrimaryDown;

    public bool PrimaryReleased => !_current.PrimaryDown && _previous.PrimaryDown;

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 PointerDelta => _hasPrevious ? _current.Position - _previous.Position : Vector2.Zero;

    /// <summary>
    /// The press now held (or released this frame) landed on UI that catches the pointer: it belongs to the UI, and
    /// drags that turn the game world ignore it. False while no UI routes the pointer.
    /// </summary>
    public bool PressTakenByUi { get; internal set; }

    /// <summary>The pointer without the presses the UI took: what drags, brushes and the like read.</summary>
    public GameplayPointer Gameplay { get; }

    /// <summary>The pointer is over UI that catches it.</summary>
    public bool PointerOverUi { get; internal set; }

    public bool KeyPressed(KeySet key) => (_current.Keys & key) != 0 && (_previous.Keys & key) == 0;

    /// <summary>A named axis; unknown names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        HorizontalDragAxis => PointerDelta.X * DragSensitivity,
        VerticalDragAxis => PointerDelta.Y * DragSensitivity,
        _ => 0f,
    };

    internal void BeginFrame()
    {
        _previous = _current;
        _hasPrevious = _sampled;
        _current = Source.Sample();
        _sampled = true;
    }
}
