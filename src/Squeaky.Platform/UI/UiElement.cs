using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// One laid-out UI object as the window draws it and the pointer finds it: its rectangle in screen pixels and
/// what its canvas groups and buttons make of it.
/// </summary>
public struct UiElement
{
    public SceneObject Object { get; internal set; }

    public Canvas Canvas { get; internal set; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>The product of the alphas of every canvas group from the canvas down.</summary>
    public float Alpha { get; internal set; }

    /// <summary>Screen pixels per reference pixel here (canvas scale times transform scales): for text, corners, outlines.</summary>
    public float PixelsPerUnit { get; internal set; }

    /// <summary>Degrees counter-clockwise about the rectangle's centre, summed down the hierarchy.</summary>
    public float Rotation { get; internal set; }

    /// <summary>On or under a button that is not interactable: drawn plainly grey.</summary>
    public bool Greyed { get; internal set; }

    /// <summary>The state tint of the button whose own image this is (hover, pressed); white elsewhere.</summary>
    public Color Tint { get; internal set; }

    public Image? Image { get; internal set; }

    public TextLabel? Label { get; internal set; }

    /// <summary>Drawn at all: some alpha and some area.</summary>
    public readonly bool Visible => Alpha > 0f && !Rect.IsEmpty;

    /// <summary>Takes the pointer here: an image that catches it or a control, not let through by a group.</summary>
    internal bool Catches { get; set; }

    /// <summary>The control that a press here goes to: this object's or the nearest above it within the canvas.</summary>
    internal IPointerTarget? Target { get; set; }

    /// <summary>The groups above <see cref="Target"/> are interactable and none is fading.</summary>
    internal bool TargetReachable { get; set; }

    /// <summary>The colour to draw a colour of this element in: greyed, tinted, and faded by its groups.</summary>
    public readonly Color Shade(Color color)
    {
        var c = Greyed ? ButtonLook.Grey(color) : new Color(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);
        return c with { A = c.A * Alpha };
    }
}
