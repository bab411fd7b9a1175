using System.Globalization;
using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A line of text drawn in the shipped font. A number that changes every frame, like the wallet, is written
/// into the label's own characters, so showing it makes no string; one is made only when <see cref="Text"/> is read.
/// </summary>
public sealed class TextLabel : Component
{
    /// <summary>Characters of the longest int: "-2147483648".</summary>
    private const int LongestNumber = 11;

    [SceneField] private string text = "";
    public float fontSize = 32f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.Center;

    private char[] _written = [];
    // Negative while the label shows `text` rather than written characters.
    private int _writtenLength = -1;

    public string Text
    {
        get
        {
            if (_writtenLength >= 0)
            {
                text = new string(_written, 0, _writtenLength);
                _writtenLength = -1;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            _writtenLength = -1;
        }
    }

    /// <summary>What the label shows, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => _writtenLength >= 0 ? _written.AsSpan(0, _writtenLength) : text;

    /// <summary>Shows the prefix followed by the number in invariant digits: "$" and 120 show "$120".</summary>
    public void SetText(string prefix, int number)
    {
        if (_written.Length < prefix.Length + LongestNumber) _written = new char[prefix.Length + LongestNumber];
        prefix.CopyTo(_written);
        number.TryFormat(_written.AsSpan(prefix.Length), out var digits, provider: CultureInfo.InvariantCulture);
        _writtenLength = prefix.Length + digits;
    }
}
