using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle that grows from the left and an optional
/// handle placed at the value. A gauge unless <see cref="interactable"/>: then a press on it or a drag sets the
/// value from the pointer's place along it.
/// </summary>
public sealed class Slider : Component, IPointerTarget
{
    public float minValue;
    public float maxValue = 1f;
    public float value;

    /// <summary>Takes the pointer; off for gauges, which the player only reads.</summary>
    public bool interactable;

    /// <summary>The rectangle whose width follows the value.</summary>
    public UIRect? fillRect;

    /// <summary>A rectangle whose horizontal anchors the layout sets to the value, inside its own parent.</summary>
    public UIRect? handleRect;

    public UiEvent<float> onValueChanged = new();

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Value = this.value; }
    }

    /// <summary>Clamped to the range, as a gauge shows it; a change calls the listeners.</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = maxValue >= minValue ? Math.Clamp(value, minValue, maxValue) : minValue;
            if (clamped == this.value) return;
            this.value = clamped;
            onValueChanged.Invoke(clamped);
        }
    }

    /// <summary>
    /// Sets the range and the value at once without calling the listeners: for showing a stored value, which must
    /// not come back to its owner as a change (or clamped to a range set a moment before it).
    /// </summary>
    public void SetWithoutNotify(float min, float max, float shown)
    {
        minValue = min;
        maxValue = max;
        value = max >= min ? Math.Clamp(shown, min, max) : min;
    }

    /// <summary>0 at the minimum, 1 at the maximum.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    bool IPointerTarget.AcceptsPointer => interactable && IsActiveAndEnabled;

    protected internal override void OnCopiedFromTemplate() => onValueChanged = new UiEvent<float>();

    void IPointerTarget.PointerDown(Vector2 pointer, in UiElement self) => Follow(pointer, self.Rect);

    void IPointerTarget.PointerDrag(Vector2 pointer, in UiElement self) => Follow(pointer, self.Rect);

    void IPointerTarget.PointerUp(Vector2 pointer, in UiElement self, bool over) => Follow(pointer, self.Rect);

    void IPointerTarget.PointerCancel() { }

    private void Follow(Vector2 pointer, ScreenRect rect)
    {
        if (rect.Size.X <= 0f) return;
        var share = Math.Clamp((pointer.X - rect.Min.X) / rect.Size.X, 0f, 1f);
        Value = minValue + (maxValue - minValue) * share;
    }
}
