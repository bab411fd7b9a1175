using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// An on-screen stick: a knob in a ring. A press on the ring takes the pointer; while held the knob follows it,
/// no further than the ring's edge, and <see cref="Direction"/> reports where it points, of length at most 1.
/// On release the knob springs back to the centre.
/// </summary>
public sealed class Joystick : Component, IPointerTarget
{
    /// <summary>The knob, moved by its anchored position; its rest is the centre of the ring.</summary>
    public UIRect? knob;

    /// <summary>How far the knob may travel, as a share of the ring's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Pointer offsets shorter than this share of the radius read as no direction.</summary>
    public float deadZone;

    public bool interactable = true;

    /// <summary>Where the stick points: zero at rest, length at most 1.</summary>
    public Vector2 Direction { get; private set; }

    public float Horizontal => Direction.X;

    public float Vertical => Direction.Y;

    public bool IsHeld { get; private set; }

    bool IPointerTarget.AcceptsPointer => interactable && IsActiveAndEnabled;

    /// <summary>The direction for a pointer offset from the centre, in units of the travel radius.</summary>
    public static Vector2 DirectionFor(Vector2 offset, float deadZone = 0f)
    {
        var length = offset.Length();
        if (!(length > deadZone) || !float.IsFinite(length)) return Vector2.Zero;
        return length > 1f ? offset / length : offset;
    }

    void IPointerTarget.PointerDown(Vector2 pointer, in UiElement self)
    {
        IsHeld = true;
        Follow(pointer, self);
    }

    void IPointerTarget.PointerDrag(Vector2 pointer, in UiElement self) => Follow(pointer, self);

    void IPointerTarget.PointerUp(Vector2 pointer, in UiElement self, bool over) => SpringBack();

    void IPointerTarget.PointerCancel() => SpringBack();

    protected internal override void OnDisable() => SpringBack();

    private void Follow(Vector2 pointer, in UiElement self)
    {
        var radius = MathF.Min(self.Rect.Size.X, self.Rect.Size.Y) * 0.5f * handleRange;
        if (!(radius > 0f)) return;
        Direction = DirectionFor((pointer - self.Rect.Center) / radius, deadZone);
        if (knob.IsAlive() && self.PixelsPerUnit > 0f) knob.anchoredPosition = Direction * (radius / self.PixelsPerUnit);
    }

    private void SpringBack()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
        if (knob.IsAlive()) knob.anchoredPosition = Vector2.Zero;
    }
}
