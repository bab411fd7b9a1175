using Squeaky.Desktop.Running;

namespace Squeaky.Desktop.Automation;

/// <summary>
/// How the autoplay bot plays: how often it looks for the dirt, how well it aims, how fast it drags, and how
/// often it stops to look, and what it buys. The steady bot plays like a practised player; the casual one like
/// someone new.
/// </summary>
internal sealed record BotProfile(
    string Name,
    int FramesBetweenLooks,
    float AimErrorRadians,
    float Gain,
    float MaxDragPixelsPerFrame,
    float PauseChancePerFrame,
    int ShortestPause,
    int LongestPause,
    IReadOnlyList<string>? ShopPreference = null)
{
    /// <summary>
    /// Knows the shop as a practised player does: the stronger spray first (it moves rust and widens the brush),
    /// then the bigger tank, the wider spray last.
    /// </summary>
    public static readonly BotProfile Steady = new("steady", 10, 0f, 6f, 14f, 0f, 0, 0,
        [MenuPaths.PowerCard, MenuPaths.TankCard, MenuPaths.SpreadCard]);

    /// <summary>
    /// Looks a little more than once a second, aims off by up to 50 degrees, drags slower, lets go now and then,
    /// and buys whatever is cheapest.
    /// </summary>
    public static readonly BotProfile Casual = new("casual", 24, 0.9f, 3f, 8f, 1f / 50f, 15, 45);

    public static IReadOnlyList<BotProfile> All { get; } = [Steady, Casual];

    /// <summary>The profile of that name; none for a name no profile has.</summary>
    public static BotProfile? Named(string name) => All.FirstOrDefault(p => p.Name == name);
}
