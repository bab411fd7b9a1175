namespace Squeaky.Desktop.Window;

/// <summary>What the last frame drew, for the debug overlay.</summary>
internal sealed class FrameStats
{
    public int DrawCalls;
    public int LiveParticles;

    public void Reset()
    {
        DrawCalls = 0;
        LiveParticles = 0;
    }
}
