using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>The gamepad buttons the game listens to, by their place on an Xbox-style pad.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    Start = 1 << 2,
    Up = 1 << 3,
    Down = 1 << 4,
    Left = 1 << 5,
    Right = 1 << 6,
}

/// <summary>The first gamepad at the start of a frame: its left stick (x right, y up, each -1..1) and held buttons.</summary>
public struct GamepadSample
{
    public Vector2 LeftStick;

    public GamepadButtons Buttons;
}
