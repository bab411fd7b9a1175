namespace Squeaky.Platform.Scene;

/// <summary>
/// A component whose designer-set values can be wrong in ways their types do not show (a size of 0, a missing
/// mesh). The scene loader asks it once every field of the file is set, so a bad file stops loading with an error
/// that names the field instead of failing later in the game.
/// </summary>
public interface ISceneFieldCheck
{
    /// <summary>The first field whose value cannot work ("" when the problem is the object's other components) and why, or null.</summary>
    (string Field, string Problem)? FindBadField();
}
