using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The labels of one shop button: the upgrade's name and icon (set by the designer), its level and price.</summary>
public sealed class ButtonUpgrade : Component
{
    [SceneField] private TextLabel? _name;
    [SceneField] private TextLabel? _level;
    [SceneField] private TextLabel? _price;
    [SceneField] private Image? _icon;

    /// <summary>The card's colours at the top level: a finished card, gold, never the grey of one the wallet cannot pay.</summary>
    [SceneField] private Color maxedColor = new(1f, 0.957f, 0.839f);
    [SceneField] private Color maxedOutlineColor = new(0.961f, 0.69f, 0.129f);
    [SceneField] private Color maxedTextColor = new(0.541f, 0.416f, 0.122f);

    private (Color Fill, Color Outline, Color Text)? _normalLook;

    /// <summary>The upgrade's name label (hides the scene object's name, which <c>SceneObject.Name</c> still gives).</summary>
    public new TextLabel? Name
    {
        get => _name;
        set => _name = value;
    }

    public TextLabel? Level
    {
        get => _level;
        set => _level = value;
    }

    public TextLabel? Price
    {
        get => _price;
        set => _price = value;
    }

    public Image? Icon
    {
        get => _icon;
        set => _icon = value;
    }

    public void SetLevel(string textValue)
    {
        if (_level is not null) _level.Text = "Lvl " + textValue;
    }

    public void SetPrice(string textValue)
    {
        if (_price is not null) _price.Text = "$" + textValue;
    }

    /// <summary>Shows the card as finished (the upgrade is at its top level) or as an ordinary card.</summary>
    public void SetMaxed(bool maxed)
    {
        var card = GetComponent<Image>();
        var button = GetComponent<Button>();
        if (button is not null) button.greyWhenOff = !maxed;
        if (card is null) return;
        _normalLook ??= (card.color, card.outlineColor, _price?.color ?? Color.White);
        var (fill, outline, text) = maxed ? (maxedColor, maxedOutlineColor, maxedTextColor) : _normalLook.Value;
        card.color = fill;
        card.outlineColor = outline;
        if (_price is not null) _price.color = text;
    }
}
