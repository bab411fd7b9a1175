using Squeaky.Platform.Curves;
using Squeaky.Platform.Scene;

/// <summary>The spray-power upgrade, which designers also give a hardness curve.</summary>
public sealed class SprayPowerUpgradeController : UpgradeController
{
#pragma warning disable CS0169 // Set by the scene; the brush takes its hardness from the power curve.
    [SceneField] private Curve? hardnessCurve;
#pragma warning restore CS0169
}
