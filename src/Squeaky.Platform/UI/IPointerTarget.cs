using System.Numerics;

namespace Squeaky.Platform.UI;

/// <summary>
/// A control that takes the pointer: the router hands it the press that lands on it (or on its children), the
/// moves while held, and the release. <paramref name="self"/> is the control's own laid-out element.
/// </summary>
internal interface IPointerTarget
{
    /// <summary>The control's own switch; groups above it are the router's business.</summary>
    bool AcceptsPointer { get; }

    void PointerDown(Vector2 pointer, in UiElement self);

    void PointerDrag(Vector2 pointer, in UiElement self);

    /// <summary><paramref name="over"/>: the release came on this same control, nothing covering it.</summary>
    void PointerUp(Vector2 pointer, in UiElement self, bool over);

    /// <summary>The press ends without a release on the control: it was disabled, hidden or destroyed meanwhile.</summary>
    void PointerCancel();
}
