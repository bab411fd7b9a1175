/// <summary>The kinds of dirt a level can wear; each looks and washes differently.</summary>
public enum DirtKind
{
    /// <summary>Light, powdery: any spray lifts it fast.</summary>
    Dust = 0,

    /// <summary>Thick and dark: takes several times the hits of dust.</summary>
    Mud = 1,

    /// <summary>Flaky orange crust: barely moves until the spray is strong.</summary>
    Rust = 2,

    /// <summary>Soft green growth: a little slower than dust, and patchy.</summary>
    Moss = 3,
}

/// <summary>How the second dirt of a level lies over the first.</summary>
public enum DirtPattern
{
    /// <summary>Round blotches scattered over the surface.</summary>
    Blotches = 0,

    /// <summary>Runs down the model, as drips dry.</summary>
    Streaks = 1,

    /// <summary>A crust from the bottom up, as where water stands.</summary>
    Rising = 2,
}
