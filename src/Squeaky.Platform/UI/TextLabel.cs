using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text drawn in the shipped font.</summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public float fontSize = 32f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }
}
