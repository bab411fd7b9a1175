using System.Numerics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Automation;

/// <summary>
/// Taps buttons with the real pointer: presses at the centre of the button's laid-out rectangle in one frame and
/// releases there in the next, so the pointer routing decides whether it fires, as it does for a player's finger.
/// </summary>
internal sealed class PointerTaps(World world, ScriptedPointer pointer)
{
    private bool _pressed;
    private Vector2 _at;

    /// <summary>A tap is under way: its press is down and waits for the next frame's release.</summary>
    public bool Busy => _pressed;

    /// <summary>Whether the button at the path would fire on a tap now.</summary>
    public bool CanTap(string path) => Find(path) is { CanFireNow: true };

    /// <summary>Puts the finger down on the button; false, touching nothing, when it could not fire now.</summary>
    public bool Tap(string path)
    {
        if (_pressed || Find(path) is not { CanFireNow: true } button) return false;
        var layout = world.Service<UiLayout>();
        layout.Update();
        if (!layout.TryFind(button.SceneObject, out var element)) return false;
        _at = element.Rect.Center;
        pointer.Press(_at);
        _pressed = true;
        return true;
    }

    /// <summary>Call before each frame: lifts the finger of the last frame's tap, which clicks.</summary>
    public void BeforeFrame()
    {
        if (!_pressed) return;
        pointer.Release(_at);
        _pressed = false;
    }

    private Button? Find(string path)
    {
        using var current = world.MakeCurrent();
        return world.FindByPath(path)?.GetComponent<Button>();
    }
}
