using Squeaky.Platform.Scene;

/// <summary>
/// One rung of the level ladder, as the designer sets it: the model to clean, the dirt it wears and how much
/// water the tank holds. Imported models join the list through the same entries.
/// </summary>
public sealed class LevelDefinition
{
    /// <summary>The most a tank may be scaled by; beyond it a level no longer asks anything of the player.</summary>
    public const float MaxTankScale = 4f;

    /// <summary>The most a level's dirt may be toughened or softened by, either way.</summary>
    public const float MaxToughness = 4f;

    /// <summary>What the player reads for this level ("Rubber Duck").</summary>
    [SceneField] public string name = "";

    /// <summary>The paintable-model template the level instantiates.</summary>
    [SceneField] public SceneObject? model;

    /// <summary>The dirt over the whole model.</summary>
    [SceneField] public DirtKind dirt = DirtKind.Dust;

    /// <summary>A second dirt laid over the first in <see cref="pattern"/>, on <see cref="coverage"/> of the surface.</summary>
    [SceneField] public DirtKind spots = DirtKind.Dust;

    [SceneField] public DirtPattern pattern = DirtPattern.Blotches;

    /// <summary>The share of the surface, 0 to 1, that wears <see cref="spots"/> instead of <see cref="dirt"/>.</summary>
    [SceneField] public float coverage;

    /// <summary>The home page names the level (an imported model the player brought) instead of its tagline.</summary>
    [SceneField] public bool showName;

    /// <summary>The tank's spray time is the water-volume upgrade's time times this.</summary>
    [SceneField] public float tankScale = 1f;

    /// <summary>
    /// Every dirt kind's bite is divided by this, so a small model that the whole spray lands on still takes as
    /// long to wash as a big one that much of it misses.
    /// </summary>
    [SceneField] public float toughness = 1f;

    /// <summary>The first field that cannot work and why, or null.</summary>
    public (string Field, string Problem)? FindBadField()
    {
        if (model is null) return (nameof(model), "a level needs a model template");
        if (model.GetComponentInChildren<Squeaky.Platform.Painting.PaintableModel>() is null)
            return (nameof(model), $"'{model.Name}' has no PaintableModel");
        if (!(coverage is >= 0f and <= 1f)) return (nameof(coverage), $"{coverage} is not a share from 0 to 1");
        if (!(tankScale is > 0f and <= MaxTankScale)) return (nameof(tankScale), $"{tankScale} is not a tank scale above 0 and up to {MaxTankScale}");
        if (!(toughness is >= 1f / MaxToughness and <= MaxToughness))
            return (nameof(toughness), $"{toughness} is not a toughness from {1f / MaxToughness} to {MaxToughness}");
        return null;
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? model?.Name ?? "level" : name;
}
