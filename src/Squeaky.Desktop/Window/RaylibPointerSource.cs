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

    public PointerSample Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        return new PointerSample
        {
            // raylib counts y down from the top; the game counts it up from the bottom.
            Position = new Vector2(position.X, Raylib.GetScreenHeight() - position.Y),
            PrimaryDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left),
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

    /// <summary>
    /// Drains raylib's queue of key presses since the last poll: a tap that went down and up between two frames
    /// is there even though the key never reads as held.
    /// </summary>
    private static KeySet TappedKeys()
    {
        var keys = KeySet.None;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach (var (key, set) in Keys)
                if ((int)key == code) keys |= set;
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
