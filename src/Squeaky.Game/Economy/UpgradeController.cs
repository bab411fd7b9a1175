using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;

/// <summary>
/// One upgrade: its stored level and the designer's curves that turn a level into an effect and a price.
/// The time of the power curve's last key is the highest level.
/// </summary>
public class UpgradeController : Component
{
    [SceneField] private UpgradeType type = UpgradeType.WaterVolume;
    [SceneField] private Curve? powerCurve;
    [SceneField] private Curve? priceCurve;

    /// <summary>The level, read from and written to the store each time.</summary>
    public int CurrentValue
    {
        get => World.Prefs.GetInt(PreferenceKey, 0);
        private set => World.Prefs.SetInt(PreferenceKey, value);
    }

    /// <summary>The time of the power curve's last key, truncated; 0 for a curve without keys.</summary>
    public int MaxLevelPossible => powerCurve is { Length: > 0 } curve ? (int)curve[curve.Length - 1].Time : 0;

    public Curve? PowerCurve => powerCurve;

    // Made once per type: the level is read every frame (the spray's hiss follows it), and a new string each time
    // was the only allocation of a running frame.
    private string PreferenceKey
    {
        get
        {
            if (_preferenceKey is null || _preferenceKeyType != type) (_preferenceKey, _preferenceKeyType) = ($"Upgrade_{type}_Value", type);
            return _preferenceKey;
        }
    }

    private string? _preferenceKey;
    private UpgradeType _preferenceKeyType;

    /// <summary>Raises the level by one; the shop keeps purchases below the highest level.</summary>
    public void Upgrade()
    {
        CurrentValue++;
        if (type == UpgradeType.WaterVolume) WaterManager.Instance?.UpdateValue();
    }

    public float GetCurrentPower() => powerCurve?.Evaluate(CurrentValue) ?? 0f;

    public float GetCurrentPrice() => priceCurve?.Evaluate(CurrentValue) ?? 0f;

    public float GetNextPrice() => priceCurve?.Evaluate(CurrentValue + 1) ?? 0f;

    public void ResetValue() => CurrentValue = 0;
}
