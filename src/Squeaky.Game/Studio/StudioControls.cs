using Squeaky.Platform.Core;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;
using Image = Squeaky.Platform.UI.Image;

/// <summary>
/// The studio's panel: colour swatches pick the brush colour (each swatch's own image colour), sliders set the
/// brush's radius, hardness and strength, a button cleans the model in one stroke, and a toggle turns drags from
/// painting into orbiting the camera. The swatch of the brush's colour wears a ring.
/// </summary>
public class StudioControls : Component
{
    public MousePainter? painter;
    public Paintable? paintable;
    public RotateObject? rotator;
    public List<Button> swatches = [];
    public Slider? radiusSlider;
    public Slider? hardnessSlider;
    public Slider? strengthSlider;
    public Button? cleanButton;
    public Toggle? orbitToggle;

    /// <summary>The ring round the chosen swatch: its colour and width in reference pixels.</summary>
    public Color selectedOutlineColor = Color.White;
    public float selectedOutlineWidth = 5f;

    /// <summary>Before the first frame: the controls get their listeners and the brush their starting values.</summary>
    protected override void Start()
    {
        if (painter is null)
        {
            World.Log.Error($"{Name}: StudioControls has no painter.");
            return;
        }
        foreach (var swatch in swatches)
        {
            if (swatch.GetComponent<Image>() is not { } image) continue;
            swatch.AddListener(() =>
            {
                painter.paintColor = image.color;
                MarkSelected();
            });
        }
        MarkSelected();
        cleanButton?.AddListener(() =>
        {
            if (paintable.IsAlive()) Singleton<PaintManager>.Instance.Clean(paintable);
        });
        Follow(radiusSlider, value => painter.radius = value);
        Follow(hardnessSlider, value => painter.hardness = value);
        Follow(strengthSlider, value => painter.strength = value);
        if (orbitToggle is not null)
        {
            orbitToggle.onValueChanged.AddListener(SetOrbit);
            SetOrbit(orbitToggle.IsOn);
        }
        else
        {
            SetOrbit(false);
        }
    }

    /// <summary>Rings the swatch whose colour the brush paints with, and only that one.</summary>
    private void MarkSelected()
    {
        foreach (var swatch in swatches)
        {
            if (swatch.GetComponent<Image>() is not { } image) continue;
            var selected = image.color == painter!.paintColor;
            image.outlineColor = selectedOutlineColor;
            image.outlineWidth = selected ? selectedOutlineWidth : 0f;
        }
    }

    /// <summary>Drags orbit the camera (on) or paint (off); never both.</summary>
    private void SetOrbit(bool orbit)
    {
        painter!.ControleCleaner = !orbit;
        if (rotator is not null) rotator.rotateCamera = orbit;
    }

    private static void Follow(Slider? slider, Action<float> apply)
    {
        if (slider is null) return;
        apply(slider.Value);
        slider.onValueChanged.AddListener(apply);
    }
}
