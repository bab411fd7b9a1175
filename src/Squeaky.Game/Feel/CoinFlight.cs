using System.Numerics;

namespace Squeaky.Game.Feel;

/// <summary>
/// How a coin flies into a wallet, for every coin the game flies: fast off the mark and easing in, bowed off the
/// straight line, its size changing evenly; and the short swell the wallet gives as one lands.
/// </summary>
public static class CoinFlight
{
    /// <summary>
    /// Where a coin is at <paramref name="flight"/> (0 leaving, 1 landed) on its way from one point to another, bowed
    /// <paramref name="bow"/> units to the left of its heading at the middle (negative: to the right).
    /// </summary>
    public static Vector2 Position(Vector2 from, Vector2 to, float flight, float bow)
    {
        var ease = 1f - (1f - flight) * (1f - flight);
        var heading = to - from;
        var length = heading.Length();
        var left = length > 1e-3f ? new Vector2(-heading.Y, heading.X) / length : Vector2.Zero;
        return Vector2.Lerp(from, to, ease) + left * (bow * MathF.Sin(flight * MathF.PI));
    }

    /// <summary>The coin's scale at <paramref name="flight"/>, going evenly from the one it leaves at to the one it lands at.</summary>
    public static float Scale(float flight, float leaving, float landing) => leaving + (landing - leaving) * flight;

    /// <summary>The wallet's scale <paramref name="sinceLanding"/> seconds after a coin landed: a swell and back to 1 in <paramref name="length"/>.</summary>
    public static float LandingPop(float sinceLanding, float height, float length) =>
        sinceLanding >= 0f && sinceLanding < length ? 1f + height * MathF.Sin(sinceLanding / length * MathF.PI) : 1f;
}
