using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// Hands the pointer to the UI right after input is polled, before any hook runs. The topmost element under the
/// pointer that catches it (highest canvas sort order first, then the element drawn last) decides: the control on it
/// or above it gets the press when that control and every group above it are interactable and no such group is
/// fading. A group that does not block the pointer lets it through; a disabled canvas or an inactive object takes
/// nothing. A press that lands on a catching element belongs to the UI (<see cref="Input.InputState.PressTakenByUi"/>)
/// even when no control takes it. A click is a press and a release on the same control.
/// </summary>
public sealed class PointerRouter : IWorldService, IInputSystem
{
    private readonly World _world;
    private IPointerTarget? _pressed;
    private Button? _hovered;

    public PointerRouter(World world)
    {
        _world = world;
        Layout = world.Service<UiLayout>();
    }

    public UiLayout Layout { get; }

    /// <summary>A button fired, before its listeners run.</summary>
    public event Action<Button>? Clicked;

    public void AfterInput()
    {
        var input = _world.Input;
        Layout.Update();
        var pointer = input.PointerPosition;
        var hit = Layout.HitTest(pointer);
        input.PointerOverUi = hit >= 0;
        var under = hit >= 0 ? Reachable(Layout[hit]) : null;

        if (input.PrimaryPressed)
        {
            Cancel();
            input.PressTakenByUi = hit >= 0;
            if (under is not null && Layout.TryFind(((Component)under).SceneObject, out var self))
            {
                _pressed = under;
                under.PointerDown(pointer, self);
            }
        }
        else if (!input.PrimaryHeld && !input.PrimaryReleased)
        {
            input.PressTakenByUi = false;
        }

        if (_pressed is not null)
        {
            var pressed = _pressed;
            if (!pressed.AcceptsPointer || !Layout.TryFind(((Component)pressed).SceneObject, out var self))
            {
                Cancel();
            }
            else if (input.PrimaryReleased)
            {
                _pressed = null;
                pressed.PointerUp(pointer, self, over: ReferenceEquals(under, pressed) && CanReach(pressed, self));
            }
            else if (input.PrimaryHeld && !input.PrimaryPressed)
            {
                pressed.PointerDrag(pointer, self);
            }
        }

        // Hover shows on the control under the pointer; while a press is held only on the control it began on.
        var hovered = under as Button;
        if (_pressed is not null && !ReferenceEquals(_pressed, hovered)) hovered = null;
        if (!ReferenceEquals(hovered, _hovered))
        {
            if (_hovered is not null) _hovered.Hovered = false;
            _hovered = hovered;
        }
        if (hovered is not null) hovered.Hovered = true;
    }

    /// <summary>
    /// Whether a click on the button would fire now: active, interactable, every group above it interactable and
    /// still, visible, and the topmost control at its centre (nothing covers it).
    /// </summary>
    public bool CanFire(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.interactable) return false;
        if (!Layout.TryFind(button.SceneObject, out var self)) return false;
        if (!CanReach(button, self)) return false;
        var hit = Layout.HitTest(self.Rect.Center);
        return hit >= 0 && ReferenceEquals(Reachable(Layout[hit]), button);
    }

    /// <summary>Fires the button as a press and release at its centre would; false when that would do nothing.</summary>
    public bool Click(Button button)
    {
        Layout.Update();
        if (!CanFire(button)) return false;
        Fire(button);
        return true;
    }

    internal void Fire(Button button)
    {
        Clicked?.Invoke(button);
        button.Fire();
    }

    /// <summary>The control of a hit element when it would take the press now.</summary>
    private static IPointerTarget? Reachable(in UiElement element) =>
        element.Target is { AcceptsPointer: true } target && element.TargetReachable ? target : null;

    private static bool CanReach(IPointerTarget target, in UiElement self) =>
        target.AcceptsPointer && self.TargetReachable && self.Visible;

    private void Cancel()
    {
        var pressed = _pressed;
        _pressed = null;
        pressed?.PointerCancel();
    }
}
