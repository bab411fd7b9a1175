using System.Numerics;
using Raylib_cs;
using Squeaky.Platform.Input;

namespace Squeaky.Desktop.Window;

/// <summary>The window's mouse, or its first touch while a finger is down, and the keys the game listens to.</summary>
internal sealed class RaylibPointerSource : IPointerSource
{
    public PointerSample Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        return new PointerSample
        {
            // raylib counts y down from the top; the game counts it up from the bottom.
            Position = new Vector2(position.X, Raylib.GetScreenHeight() - position.Y),
            PrimaryDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left),
            Keys = HeldKeys(),
        };
    }

    private static KeySet HeldKeys()
    {
        var keys = KeySet.None;
        if (Raylib.IsKeyDown(KeyboardKey.Escape)) keys |= KeySet.Escape;
        if (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)) keys |= KeySet.Enter;
        if (Raylib.IsKeyDown(KeyboardKey.Space)) keys |= KeySet.Space;
        if (Raylib.IsKeyDown(KeyboardKey.F3)) keys |= KeySet.F3;
        if (Raylib.IsKeyDown(KeyboardKey.F12)) keys |= KeySet.F12;
        return keys;
    }
}
