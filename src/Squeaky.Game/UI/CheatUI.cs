using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The tester's buttons: hidden from the first frame, shown from the start of an attempt until the player
/// continues after its end.
/// </summary>
public sealed class CheatUI : Component
{
    private readonly List<Button> buttons = [];

    /// <summary>Runs when enabled: shows the buttons with each attempt and hides them on continue.</summary>
    protected override void OnEnable()
    {
        GameEvents.OnFirstInput += EnableUI;
        GameEvents.OnClickedEndGameContinueButton += DisableUI;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        GameEvents.OnFirstInput -= EnableUI;
        GameEvents.OnClickedEndGameContinueButton -= DisableUI;
    }

    /// <summary>Runs before the first frame: collects the buttons that are active now, once, and hides them.</summary>
    protected override void Start()
    {
        buttons.AddRange(SceneObject.GetComponentsInChildren<Button>());
        DisableUI();
    }

    private void EnableUI() => SetButtonsActive(true);

    private void DisableUI() => SetButtonsActive(false);

    private void SetButtonsActive(bool active)
    {
        foreach (var button in buttons)
            if (button.IsAlive()) button.SceneObject.SetActive(active);
    }
}
