using Squeaky.Platform.Curves;
using Squeaky.Platform.Rendering;

namespace Squeaky.Game.Tests.Cleaning;

/// <summary>The designer data a cleaning scene is built with; every test changes only what it is about.</summary>
internal sealed record CleaningSetup
{
    /// <summary>Tank time by level; the last key's value, 30 s, is the gauge's full scale.</summary>
    public Curve WaterVolume { get; init; } = Curve.FromPoints((0, 10), (1, 20), (2, 30));

    public Curve SprayPower { get; init; } = Curve.FromPoints((0, 1), (1, 1.5f), (2, 2));

    public Curve SprayRadius { get; init; } = Curve.FromPoints((0, 1), (1, 1.25f), (2, 1.5f));

    /// <summary>Upgrades the designer left out of the upgrade manager's dictionary.</summary>
    public UpgradeType[] MissingUpgrades { get; init; } = [];

    public float MinCompletionToWin { get; init; } = 0.5f;

    /// <summary>The level's tank scale.</summary>
    public float TankScale { get; init; } = 1f;

    public bool ModelHasCounter { get; init; } = true;

    /// <summary>The model's mesh instead of the mask-square triangle.</summary>
    public Mesh? ModelMesh { get; init; }

    /// <summary>Texels of the dirt mask on each side.</summary>
    public int MaskSize { get; init; } = CleaningScene.MaskColumns;
}
