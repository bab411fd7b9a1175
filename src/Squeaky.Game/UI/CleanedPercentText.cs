using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// Writes the completion gauge's value as a whole percentage ("73%") into the label on its object, for the
/// gauge and for the end pages. Percent texts are made once, so following the gauge every frame makes none.
/// </summary>
public sealed class CleanedPercentText : Component
{
    private static readonly string[] Percents = [.. Enumerable.Range(0, 101).Select(p => $"{p}%")];

    [SceneField] private Slider? completion;
    [SceneField] private string suffix = "";

    private TextLabel? _label;
    private string[] _texts = Percents;
    private bool _holding;

    /// <summary>Runs when enabled: follows the gauge again, and listens for the end page being left.</summary>
    protected override void OnEnable()
    {
        _holding = false;
        GameEvents.OnClickedEndGameContinueButton += HoldWhileLeaving;
        GameEvents.OnGameStateChanged += OnGameStateChanged;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        GameEvents.OnClickedEndGameContinueButton -= HoldWhileLeaving;
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
    }

    /// <summary>Runs before the first frame: finds the label and makes its texts.</summary>
    protected override void Start()
    {
        _label = GetComponent<TextLabel>();
        if (suffix.Length > 0) _texts = [.. Percents.Select(p => p + suffix)];
        Write();
    }

    /// <summary>Runs every frame after the frame hooks, once the gauge has moved.</summary>
    protected override void LateUpdate()
    {
        if (!_holding) Write();
    }

    // Leaving an end page brings up the next attempt's model, and the gauge with it, while the page fades out:
    // the page keeps the figure of the attempt it reports until the next attempt starts.
    private void HoldWhileLeaving() => _holding = true;

    private void OnGameStateChanged(GameState state)
    {
        if (state != GameState.Home) _holding = false;
    }

    private void Write()
    {
        if (_label is null || completion is null) return;
        var percent = (int)MathF.Round(Math.Clamp(completion.NormalizedValue, 0f, 1f) * 100f);
        var text = _texts[percent];
        if (!_label.Characters.SequenceEqual(text)) _label.Text = text;
    }
}
