using Brio;
using Squeaky.Platform.UI;

/// <summary>The completion gauge: the cleaned fraction, 0 to 1, shown from the start of an attempt to its end page.</summary>
public sealed class SliderCompletion : SingletonTarnel<SliderCompletion>
{
    private Slider? _sliderCompletion;
    private Image? _backgroundImage;
    private Image? _fillImage;

    /// <summary>Runs when enabled: shows with the first input and hides on continue.</summary>
    protected override void OnEnable()
    {
        GameEvents.OnClickedEndGameContinueButton += Reset;
        GameEvents.OnFirstInput += Show;
    }

    /// <summary>Runs when disabled.</summary>
    protected override void OnDisable()
    {
        GameEvents.OnClickedEndGameContinueButton -= Reset;
        GameEvents.OnFirstInput -= Show;
    }

    /// <summary>Runs before the first frame: finds the gauge's parts and hides it.</summary>
    protected override void Start()
    {
        _sliderCompletion = GetComponent<Slider>();
        _backgroundImage = GetComponent<Image>();
        // The lookup checks this object first, so with an image here both fields hold that one image.
        _fillImage = GetComponentInChildren<Image>();
        Reset();
    }

    public void UpdateSlider(float value)
    {
        if (_sliderCompletion is not null) _sliderCompletion.Value = value;
    }

    public void Show() => SetImagesEnabled(true);

    public void Reset()
    {
        UpdateSlider(0f);
        SetImagesEnabled(false);
    }

    private void SetImagesEnabled(bool enabled)
    {
        if (_backgroundImage is not null) _backgroundImage.Enabled = enabled;
        if (_fillImage is not null) _fillImage.Enabled = enabled;
    }
}
