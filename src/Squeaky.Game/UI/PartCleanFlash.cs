using Squeaky.Platform.Painting;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// Flashes "Beak clean!" when a part comes clean: the label below this object takes the part's name and the
/// canvas group on this object pops in, holds and fades. A part that comes clean while another still shows
/// takes the flash over.
/// </summary>
public sealed class PartCleanFlash : Component
{
    /// <summary>Seconds the flash lasts in all, its fade-out included.</summary>
    [SceneField] private float duration = 1.6f;

    // One line per part name, made when an attempt starts on the model, so a flash during it makes no string.
    private readonly Dictionary<string, string> _lines = new(StringComparer.Ordinal);
    private TextLabel? _label;
    private CanvasGroup? _group;
    private float _left;

    /// <summary>Runs when enabled.</summary>
    protected override void OnEnable()
    {
        PartCleanTracker.PartCleaned += Flash;
        GameEvents.OnGameStateChanged += OnGameStateChanged;
        GameEvents.OnStartCleaning += PrepareLines;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        PartCleanTracker.PartCleaned -= Flash;
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
        GameEvents.OnStartCleaning -= PrepareLines;
    }

    /// <summary>Runs before the first frame: takes the label and the group and hides the flash.</summary>
    protected override void Start()
    {
        _label = GetComponentInChildren<TextLabel>();
        _group = GetComponent<CanvasGroup>();
        Hide();
    }

    /// <summary>Runs every frame: fades the flash by game time.</summary>
    protected override void Update()
    {
        if (_left <= 0) return;
        _left -= World.Time.DeltaTime;
        if (_left <= 0)
        {
            Hide();
            return;
        }
        if (_group is not null) _group.Alpha = Opacity(1f - _left / duration);
    }

    /// <summary>Full at once, held for the first two thirds, then faded out.</summary>
    internal static float Opacity(float progress) =>
        progress < 2f / 3f ? 1f : Math.Clamp((1f - progress) * 3f, 0f, 1f);

    private void Flash(CleanPart part)
    {
        if (duration <= 0) return;
        if (_label is not null) _label.Text = LineFor(part.Name);
        if (_group is not null) _group.Alpha = 1f;
        _left = duration;
    }

    private void PrepareLines(PaintableModel model)
    {
        if (!model.IsAlive() || model.GetComponent<ChannelCounter>()?.Parts is not { } parts) return;
        for (var p = 0; p < parts.Count; p++) LineFor(parts.Name(p));
    }

    private string LineFor(string name)
    {
        if (!_lines.TryGetValue(name, out var line)) _lines[name] = line = $"{name} clean!";
        return line;
    }

    private void OnGameStateChanged(GameState state)
    {
        if (state != GameState.InGame) Hide();
    }

    private void Hide()
    {
        _left = 0;
        if (_label is not null) _label.Text = "";
        if (_group is not null) _group.Alpha = 0f;
    }
}
