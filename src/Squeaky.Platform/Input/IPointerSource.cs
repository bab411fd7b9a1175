using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>What the pointer, the keyboard and the gamepad look like at the start of a frame.</summary>
public struct PointerSample
{
    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position;

    public bool PrimaryDown;

    /// <summary>Keys held at the start of the frame.</summary>
    public KeySet Keys;

    /// <summary>
    /// Keys that went down since the last sample, held now or not: a tap shorter than a frame is down and up again
    /// before anyone looks at the held keys.
    /// </summary>
    public KeySet Tapped;

    public GamepadSample Gamepad;
}

/// <summary>Where input comes from: the window's mouse, touch, keyboard and gamepad, or a replayed script.</summary>
public interface IPointerSource
{
    /// <summary>Called once at the start of each frame; what was tapped since the last call is given once.</summary>
    PointerSample Sample();
}
