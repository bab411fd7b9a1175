using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>An on/off control: a click flips it; the check mark image shows only while it is on.</summary>
public sealed class Toggle : Component, IPointerTarget
{
    [SceneField] private bool isOn;
    public bool interactable = true;

    /// <summary>Enabled while on, disabled while off.</summary>
    public Image? checkmark;

    public UiEvent<bool> onValueChanged = new();

    /// <summary>Setting a new value calls the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    bool IPointerTarget.AcceptsPointer => interactable && IsActiveAndEnabled;

    protected internal override void OnCopiedFromTemplate() => onValueChanged = new UiEvent<bool>();

    protected internal override void Awake() => ShowCheckmark();

    void IPointerTarget.PointerDown(Vector2 pointer, in UiElement self) { }

    void IPointerTarget.PointerDrag(Vector2 pointer, in UiElement self) { }

    void IPointerTarget.PointerUp(Vector2 pointer, in UiElement self, bool over)
    {
        if (over) IsOn = !isOn;
    }

    void IPointerTarget.PointerCancel() { }

    private void ShowCheckmark()
    {
        if (checkmark.IsAlive()) checkmark.Enabled = isOn;
    }
}
