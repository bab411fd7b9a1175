namespace Squeaky.Platform.Tween;

public static class Ease
{
    /// <summary>Slow at both ends: 2t² below one half, 1 - 2(1 - t)² above; t is clamped to [0, 1].</summary>
    public static float InOutQuad(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
    }
}
