using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The continue control at the end of an attempt: a click takes the game back home.</summary>
public sealed class EndGameContinueButton : Component
{
    private Button? _button;

    /// <summary>Runs on creation: listens to the button on this object for the component's whole life.</summary>
    protected override void Awake()
    {
        if (!TryGetComponent<Button>(out var button))
        {
            World.Log.Error($"Cannot get Button Component on {Name}.");
            return;
        }
        _button = button;
        _button.AddListener(OnButtonClick);
    }

    public static void OnButtonClick() => GameEvents.ClickedEndGameContinueButton();
}
