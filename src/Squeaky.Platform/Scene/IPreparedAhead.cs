namespace Squeaky.Platform.Scene;

/// <summary>
/// A component whose copies need heavy data built from their template (texel maps, ray-cast hierarchies) that
/// can be built on a worker thread before anything instantiates the template.
/// </summary>
internal interface IPreparedAhead
{
    /// <summary>Called on the template's component; starts the work and returns it, or null when there is none.</summary>
    Task? PrepareAhead();
}
