using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>
/// Pointer, key and gamepad state for the current frame: the primary button's press, hold and release edges, the
/// pointer position, the drag axes "Mouse X" and "Mouse Y" (pixels moved this frame times the sensitivity), key and
/// gamepad button presses, and the steering axes "Horizontal" and "Vertical" (arrows or WASD, and the left stick).
/// </summary>
public sealed class InputState
{
    public const string HorizontalDragAxis = "Mouse X";
    public const string VerticalDragAxis = "Mouse Y";
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>Stick deflection below this reads as 0: a pad at rest rarely sits exactly at the centre.</summary>
    public const float StickDeadZone = 0.2f;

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

    /// <summary>Any of the keys went down this frame: held now and not before, or tapped since the last frame.</summary>
    public bool KeyPressed(KeySet key) => (_current.Tapped & key) != 0 || (_current.Keys & key & ~_previous.Keys) != 0;

    public bool KeyHeld(KeySet key) => (_current.Keys & key) != 0;

    /// <summary>Any of the gamepad buttons went down this frame.</summary>
    public bool GamepadPressed(GamepadButtons buttons) => (_current.Gamepad.Buttons & buttons & ~_previous.Gamepad.Buttons) != 0;

    /// <summary>The left stick with its dead zone taken out: 0 at rest, reaching 1 at full tilt.</summary>
    public Vector2 LeftStick => DeadZoned(_current.Gamepad.LeftStick);

    /// <summary>A named axis; unknown names read 0.</summary>
    public float GetAxis(string name) => name switch
    {
        HorizontalDragAxis => PointerDelta.X * DragSensitivity,
        VerticalDragAxis => PointerDelta.Y * DragSensitivity,
        HorizontalAxis => Math.Clamp(KeyAxis(KeySet.Right | KeySet.D, KeySet.Left | KeySet.A) + LeftStick.X, -1f, 1f),
        VerticalAxis => Math.Clamp(KeyAxis(KeySet.Up | KeySet.W, KeySet.Down | KeySet.S) + LeftStick.Y, -1f, 1f),
        _ => 0f,
    };

    private float KeyAxis(KeySet positive, KeySet negative) => (KeyHeld(positive) ? 1f : 0f) - (KeyHeld(negative) ? 1f : 0f);

    private static Vector2 DeadZoned(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        var length = stick.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        var scaled = (MathF.Min(length, 1f) - StickDeadZone) / (1f - StickDeadZone);
        return stick / length * scaled;
    }

    internal void BeginFrame()
    {
        _previous = _current;
        _hasPrevious = _sampled;
        _current = Source.Sample();
        _sampled = true;
    }
}
