using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The labels of one shop button: the upgrade's name and icon (set by the designer), its level and price.</summary>
public sealed class ButtonUpgrade : Component
{
    [SceneField] private TextLabel? _name;
    [SceneField] private TextLabel? _level;
    [SceneField] private TextLabel? _price;
    [SceneField] private Image? _icon;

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
}
