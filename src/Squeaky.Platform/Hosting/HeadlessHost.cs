using System.Numerics;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Rendering;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Hosting;

/// <summary>
/// The frame loop: a delta per frame (fixed unless the caller sets each one), a scripted pointer and a renderer
/// that only records unless another is set. Tests, bots, benchmarks and the program drive the game through it; the
/// window runs these same frames with the real time as the delta and its own renderer. Its world gets the engine's
/// systems unless the caller names another set (the game's).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultDeltaTime = 1f / 30f;

    public HeadlessHost(WorldOptions? options = null, PreferenceStore? prefs = null, IAnalytics? analytics = null,
        float deltaTime = DefaultDeltaTime, Log? log = null, Action<World>? addSystems = null)
    {
        Pointer = new ScriptedPointer();
        World = new World(options, prefs, analytics, Pointer, log);
        (addSystems ?? EngineSystems.AddTo)(World);
        DeltaTime = deltaTime;
    }

    public World World { get; }

    public ScriptedPointer Pointer { get; }

    /// <summary>Draws each frame after the world has run it.</summary>
    public IRenderer Renderer { get; set; } = new RecordingRenderer();

    /// <summary>Seconds of game time each frame advances; the window sets it from the clock before every frame.</summary>
    public float DeltaTime { get; set; }

    /// <summary>Frames run so far.</summary>
    public int Frame => World.Time.FrameCount;

    /// <summary>Called at the start of every frame, before the world polls input: scripts act here.</summary>
    public event Action<int>? BeforeFrame;

    /// <summary>Called after every frame has been drawn.</summary>
    public event Action<int>? AfterFrame;

    public void RunFrame()
    {
        var frame = Frame;
        BeforeFrame?.Invoke(frame);
        World.RunFrame(DeltaTime);
        // What the frame asked to keep at all costs (a win, a purchase) is on disk before the frame is shown.
        World.Prefs.SettleFrame();
        Renderer.Render(World);
        AfterFrame?.Invoke(frame);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds after a frame; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    public Vector2 ViewportToPixels(Vector2 viewport) =>
        new(viewport.X * World.Screen.Width, viewport.Y * World.Screen.Height);

    public void Dispose()
    {
        World.Shutdown();
        World.Prefs.Flush();
        World.Prefs.WaitForWrites();
    }
}
