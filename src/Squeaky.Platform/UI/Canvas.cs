using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A screen-space layer of UI. Its elements are laid out against the reference resolution and scaled to the
/// screen by its height; a disabled canvas is neither drawn nor reached by the pointer.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth = 540f;
    public float referenceHeight = 960f;

    /// <summary>Higher draws on top.</summary>
    public int sortOrder;
}
