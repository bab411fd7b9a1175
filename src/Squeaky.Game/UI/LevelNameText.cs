using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// The home page's line under the title: the designer's tagline, or the name of the level about to be played
/// when its entry asks for it (a model the player brought: "Now washing: My Teapot").
/// </summary>
public sealed class LevelNameText : Component
{
    private TextLabel? _text;
    private string _tagline = "";

    /// <summary>Runs when enabled: rewrites the line whenever the player comes back home.</summary>
    protected override void OnEnable() => GameEvents.OnClickedEndGameContinueButton += Refresh;

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable() => GameEvents.OnClickedEndGameContinueButton -= Refresh;

    /// <summary>Runs before the first frame: keeps the designer's tagline and writes the line.</summary>
    protected override void Start()
    {
        _text = GetComponent<TextLabel>();
        _tagline = _text?.Text ?? "";
        Refresh();
    }

    // The level shown never changes while the page is up: a model that joins later lies past the designer's
    // levels, and a player who is already there waited for the imports while the scene loaded.
    private void Refresh()
    {
        if (_text is null) return;
        var level = LevelManager.Instance?.CurrentLevel;
        var line = level is { showName: true } ? $"Now washing: {level.name}" : _tagline;
        if (_text.Text != line) _text.Text = line;
    }
}
