using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Image = Squeaky.Platform.UI.Image;

/// <summary>
/// The studio's panel: colour swatches pick the brush colour (each swatch's own image colour), sliders set the
/// brush's radius, hardness and strength, and a button cleans the model in one stroke.
/// </summary>
public class StudioControls : Component
{
    public MousePainter? painter;
    public Paintable? paintable;
    public List<Button> swatches = [];
    public Slider? radiusSlider;
    public Slider? hardnessSlider;
    public Slider? strengthSlider;
    public Button? cleanButton;

    /// <summary>Before the first frame: drags paint, and the buttons get their listeners.</summary>
    protected override void Start()
    {
        if (painter is null) return;
        painter.ControleCleaner = true;
        foreach (var swatch in swatches)
        {
            if (swatch.GetComponent<Image>() is not { } image) continue;
            swatch.AddListener(() => painter.paintColor = image.color);
        }
        cleanButton?.AddListener(() =>
        {
            if (paintable.IsAlive()) Singleton<PaintManager>.Instance.Clean(paintable);
        });
    }

    /// <summary>Every frame: the brush follows the sliders.</summary>
    protected override void Update()
    {
        if (painter is null) return;
        if (radiusSlider is not null) painter.radius = radiusSlider.Value;
        if (hardnessSlider is not null) painter.hardness = hardnessSlider.Value;
        if (strengthSlider is not null) painter.strength = strengthSlider.Value;
    }
}
