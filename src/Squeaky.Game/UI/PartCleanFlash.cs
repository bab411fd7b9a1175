using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// Flashes "Beak clean!" on the label of its own object when a part comes clean: it pops in, holds and fades.
/// A part that comes clean while another still shows takes the label over.
/// </summary>
public sealed class PartCleanFlash : Component
{
    /// <summary>Seconds the flash lasts in all, its fade-out included.</summary>
    [SceneField] private float duration = 1.6f;

    private TextLabel? _label;
    private Color _color;
    private float _left;

    /// <summary>Runs when enabled.</summary>
    protected override void OnEnable()
    {
        PartCleanTracker.PartCleaned += Flash;
        GameEvents.OnGameStateChanged += OnGameStateChanged;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        PartCleanTracker.PartCleaned -= Flash;
        GameEvents.OnGameStateChanged -= OnGameStateChanged;
    }

    /// <summary>Runs before the first frame: takes the label and hides it.</summary>
    protected override void Start()
    {
        _label = GetComponent<TextLabel>();
        if (_label is null) return;
        _color = _label.color;
        Hide();
    }

    /// <summary>Runs every frame: fades the flash by game time.</summary>
    protected override void Update()
    {
        if (_label is null || _left <= 0) return;
        _left -= World.Time.DeltaTime;
        if (_left <= 0)
        {
            Hide();
            return;
        }
        _label.color = _color with { A = _color.A * Opacity(1f - _left / duration) };
    }

    /// <summary>Full at once, held for the first two thirds, then faded out.</summary>
    internal static float Opacity(float progress) =>
        progress < 2f / 3f ? 1f : Math.Clamp((1f - progress) * 3f, 0f, 1f);

    private void Flash(CleanPart part)
    {
        if (_label is null || duration <= 0) return;
        _label.Text = $"{part.Name} clean!";
        _label.color = _color;
        _left = duration;
    }

    private void OnGameStateChanged(GameState state)
    {
        if (state != GameState.InGame) Hide();
    }

    private void Hide()
    {
        _left = 0;
        if (_label is null) return;
        _label.Text = "";
        _label.color = _color with { A = 0 };
    }
}
