using Squeaky.Platform.Core;

namespace Squeaky.Platform.UI;

/// <summary>How a button shows what a click would do: a tint per state, and plain grey when it is not interactable.</summary>
public static class ButtonLook
{
    /// <summary>
    /// A light neutral grey that keeps a little of the colour's brightness, so a greyed card still reads as a card
    /// but never as one that can be pressed.
    /// </summary>
    public static Color Grey(Color color)
    {
        var luminance = 0.299f * color.R + 0.587f * color.G + 0.114f * color.B;
        var grey = 0.45f + 0.3f * luminance;
        return new Color(grey, grey, grey, color.A);
    }
}
