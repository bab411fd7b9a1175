using Brio;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

/// <summary>
/// Covers the part of the water gauge beyond the current tank: the gauge's full scale is the largest tank the
/// upgrade can buy, so without this a full small tank would read half empty. Stretches its rectangle from the
/// tank's share of the scale to the gauge's end, and hides once the tank is the largest.
/// </summary>
public sealed class LockedTankCapacity : Component
{
    [SceneField] private Slider? gauge;

    private UIRect? _rect;

    /// <summary>Runs before the first frame: finds its own rectangle.</summary>
    protected override void Start() => _rect = GetComponent<UIRect>();

    /// <summary>Runs every frame after the frame hooks, so a purchase shows in the frame it was made.</summary>
    protected override void LateUpdate()
    {
        if (_rect is null || gauge is null) return;
        var tank = SingletonTarnel<WaterManager>.Instance;
        if (tank is null || !(gauge.MaxValue > 0f)) return;
        var share = Math.Clamp(tank.MaxTimeWater / gauge.MaxValue, 0f, 1f);
        _rect.anchorMin.X = share;
        _rect.anchorMax.X = 1f;
    }
}
