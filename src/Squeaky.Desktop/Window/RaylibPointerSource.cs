using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Input;

namespace Squeaky.Desktop.Window;

/// <summary>
/// The window's mouse, or its first touch while a finger is down; the keys the game listens to, held and tapped;
/// and the first gamepad.
/// </summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    private static readonly (KeyboardKey Key, KeySet Set)[] Keys =
    [
        (KeyboardKey.Escape, KeySet.Escape), (KeyboardKey.Enter, KeySet.Enter), (KeyboardKey.KpEnter, KeySet.Enter),
        (KeyboardKey.Space, KeySet.Space), (KeyboardKey.F3, KeySet.F3), (KeyboardKey.F12, KeySet.F12),
        (KeyboardKey.Tab, KeySet.Tab), (KeyboardKey.Up, KeySet.Up), (KeyboardKey.Down, KeySet.Down),
        (KeyboardKey.Left, KeySet.Left), (KeyboardKey.Right, KeySet.Right), (KeyboardKey.W, KeySet.W),
        (KeyboardKey.A, KeySet.A), (KeyboardKey.S, KeySet.S), (KeyboardKey.D, KeySet.D), (KeyboardKey.P, KeySet.P),
        (KeyboardKey.LeftShift, KeySet.Shift), (KeyboardKey.RightShift, KeySet.Shift),
    ];

    private static readonly (GamepadButton Button, GamepadButtons Set)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.A), (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.MiddleRight, GamepadButtons.Start), (GamepadButton.LeftFaceUp, GamepadButtons.Up),
        (GamepadButton.LeftFaceDown, GamepadButtons.Down), (GamepadButton.LeftFaceLeft, GamepadButtons.Left),
        (GamepadButton.LeftFaceRight, GamepadButtons.Right),
    ];

    private readonly PolledInput _polled;
    private bool _reportedDown;

    public RaylibPointerSource(PolledInput polled) => _polled = polled;

    public PointerSample Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // A click that went down and up since the last frame is held for this one frame, so that it still clicks.
        var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left) || _polled.PrimaryWasDown && !_reportedDown;
        _reportedDown = down;
        return new PointerSample
        {
            // raylib counts y down from the top; the game counts it up from the bottom.
            Position = new Vector2(position.X, Raylib.GetScreenHeight() - position.Y),
            PrimaryDown = down,
            Keys = WithoutAltEnter(HeldKeys()),
            Tapped = WithoutAltEnter(TappedKeys()),
            Gamepad = Gamepad(),
        };
    }

    /// <summary>Alt+Enter is the window's full-screen key, not a press of the open page's button.</summary>
    private static KeySet WithoutAltEnter(KeySet keys) =>
        Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ? keys & ~KeySet.Enter : keys;

    private static KeySet HeldKeys()
    {
        var keys = KeySet.None;
        foreach (var (key, set) in Keys)
            if (Raylib.IsKeyDown(key)) keys |= set;
        return keys;
    }

    /// <summary>Every key that went down since the last frame, even one that never read as held.</summary>
    private KeySet TappedKeys()
    {
        var keys = KeySet.None;
        foreach (var (key, set) in Keys)
            if (_polled.KeyPressed(key)) keys |= set;
        return keys;
    }

    private static GamepadSample Gamepad()
    {
        if (!Raylib.IsGamepadAvailable(0)) return default;
        var buttons = GamepadButtons.None;
        foreach (var (button, set) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, button)) buttons |= set;
        return new GamepadSample
        {
            // raylib's stick y grows downwards; the game's grows upwards.
            LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)),
            Buttons = buttons,
        };
    }
}
