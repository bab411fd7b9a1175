using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>The label that names the level being played, counting from "Level 1".</summary>
public sealed class UILevelText : Component
{
    private TextLabel? _text;

    /// <summary>Runs when enabled: rewrites the label whenever the player comes back home.</summary>
    protected override void OnEnable() => GameEvents.OnClickedEndGameContinueButton += SetLevelText;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnClickedEndGameContinueButton -= SetLevelText;

    /// <summary>Runs before the first frame: finds the label and writes it.</summary>
    protected override void Start()
    {
        _text = GetComponent<TextLabel>();
        SetLevelText();
    }

    public void SetLevelText()
    {
        if (_text is null) return;
        var levels = LevelManager.Instance;
        if (levels is null) return;
        _text.SetText("Level ", levels.LevelNumber);
    }
}
