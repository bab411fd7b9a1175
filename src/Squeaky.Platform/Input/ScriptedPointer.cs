using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>
/// A pointer, keyboard and gamepad driven by code or a replayed script: tests and bots press, move and release the
/// pointer, hold or tap keys and set the pad, and each change is seen from the start of the next frame.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private PointerSample _state;

    public void Press(Vector2 pixels)
    {
        _state.Position = pixels;
        _state.PrimaryDown = true;
    }

    public void Move(Vector2 pixels) => _state.Position = pixels;

    public void Release() => _state.PrimaryDown = false;

    public void Release(Vector2 pixels)
    {
        _state.Position = pixels;
        _state.PrimaryDown = false;
    }

    /// <summary>Whether the primary button is down now (as the next sample will show it).</summary>
    public bool IsDown => _state.PrimaryDown;

    public void SetKeys(KeySet keys) => _state.Keys = keys;

    /// <summary>Presses and lets go of keys before the next frame looks: the frame sees them pressed, not held.</summary>
    public void Tap(KeySet keys) => _state.Tapped |= keys;

    public void SetGamepad(GamepadSample gamepad) => _state.Gamepad = gamepad;

    public GamepadSample Gamepad => _state.Gamepad;

    public PointerSample Sample()
    {
        var sample = _state;
        _state.Tapped = KeySet.None;
        return sample;
    }
}
