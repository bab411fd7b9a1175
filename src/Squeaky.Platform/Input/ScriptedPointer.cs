using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>
/// A pointer driven by code or a replayed script: tests and bots press, move and release it, and each change
/// is seen from the start of the next frame.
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

    public PointerSample Sample() => _state;
}
