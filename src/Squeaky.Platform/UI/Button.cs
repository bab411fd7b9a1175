using System.Numerics;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A control that calls its listeners when clicked: pressed and released on it while it can fire. Its own image is
/// tinted by state (normal, hover, pressed); when it is not interactable it and everything on it is drawn grey,
/// unless it is one that is done rather than refused (<see cref="greyWhenOff"/> false), which keeps its colours.
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    private readonly List<Action> _listeners = [];

    public bool interactable = true;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.94f, 0.94f, 0.94f);
    public Color pressedColor = new(0.8f, 0.8f, 0.8f);

    /// <summary>Size while held down, as a share of its own: a pressed button gives a little under the finger.</summary>
    public float pressedScale = 0.96f;

    /// <summary>Drawn grey while not interactable; false for a control whose own look says why (a card at its top level).</summary>
    public bool greyWhenOff = true;

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The pointer is over it (and no other control's press is held).</summary>
    public bool Hovered { get; internal set; }

    /// <summary>A press that began on it is held and the pointer is over it.</summary>
    public bool Held => _pressed && Hovered;

    /// <summary>
    /// What a click would do now: true when it is active, interactable, under no group that is not interactable or
    /// is fading, visible, and the topmost control at its centre.
    /// </summary>
    public bool CanFireNow => IsActiveAndEnabled && World.Service<PointerRouter>().CanFire(this);

    private bool _pressed;

    bool IPointerTarget.AcceptsPointer => interactable && IsActiveAndEnabled;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Clicks it as a pointer would at its centre: nothing happens unless <see cref="CanFireNow"/>.</summary>
    public bool Click() => IsActiveAndEnabled && World.Service<PointerRouter>().Click(this);

    /// <summary>The state tint for its own image.</summary>
    internal Color StateTint => Held ? pressedColor : Hovered && !_pressed ? highlightedColor : normalColor;

    internal void Fire()
    {
        foreach (var listener in _listeners.ToArray()) listener();
    }

    void IPointerTarget.PointerDown(Vector2 pointer, in UiElement self) => _pressed = true;

    void IPointerTarget.PointerDrag(Vector2 pointer, in UiElement self) { }

    void IPointerTarget.PointerUp(Vector2 pointer, in UiElement self, bool over)
    {
        _pressed = false;
        if (over) World.Service<PointerRouter>().Fire(this);
    }

    void IPointerTarget.PointerCancel() => _pressed = false;

    protected internal override void OnDisable()
    {
        _pressed = false;
        Hovered = false;
    }
}
