/*
 * Subscribes to game state, preference, analytics, pointer and audio events and turns each into a
 * trace write stamped with the world's current frame. The constructor attaches the handlers, so
 * nothing raised earlier is traced, and Dispose detaches them. Dispose neither writes the end line
 * nor closes the trace writer: the owner calls WriteEnd itself and keeps charge of the writer.
 */
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Audio;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Desktop.Running;

/// <summary>Writes the game's moments into the trace: state changes, button clicks, sounds, flushes, analytics reports, and the end line.</summary>
internal sealed class RunTrace : IDisposable
{
    private readonly TraceWriter _trace;
    private readonly World _world;
    private readonly PreferenceStore _prefs;
    private readonly JsonLinesAnalytics _analytics;
    private readonly PointerRouter _router;
    private readonly AudioSystem _audio;

    public RunTrace(TraceWriter trace, World world, PreferenceStore prefs, JsonLinesAnalytics analytics)
    {
        _trace = trace;
        _world = world;
        _prefs = prefs;
        _analytics = analytics;
        GameEvents.OnGameStateChanged += OnStateChanged;
        prefs.Flushed += OnFlushed;
        analytics.Reported += OnReported;
        _router = world.Service<PointerRouter>();
        _router.Clicked += OnClicked;
        _audio = world.Service<AudioSystem>();
        _audio.OneShotPlayed += OnSound;
    }

    /// <summary>
    /// Read anew at each write, so a line carries the frame in which its event fired.
    /// </summary>
    private int Frame => _world.Time.FrameCount;

    private void OnStateChanged(GameState state) => _trace.Write(Frame, "state", ("state", state.ToString()));

    private void OnClicked(Button button) => _trace.Write(Frame, "click", ("path", button.SceneObject.Path));

    private void OnSound(AudioClip clip) => _trace.Write(Frame, "sound", ("clip", clip.Name));

    private void OnFlushed() => _trace.Write(Frame, "flush");

    private void OnReported(AnalyticsEvent report)
    {
        // Tests that Won has a value, not that it is true: a loss (false) still writes won and
        // score, while null leaves both out.
        if (report.Won is { } won)
            _trace.Write(Frame, "analytics", ("event", report.Event), ("won", won), ("score", report.Score), ("level", report.Level));
        else
            _trace.Write(Frame, "analytics", ("event", report.Event), ("level", report.Level));
    }

    /// <summary>The last line: the state the run ended in and every stored key.</summary>
    public void WriteEnd(GameState state) =>
        _trace.Write(Frame, "end", ("state", state.ToString()), ("prefs", _prefs.Snapshot()));

    public void Dispose()
    {
        // This event is static, so a handler left attached would keep this object alive and
        // writing after its run.
        GameEvents.OnGameStateChanged -= OnStateChanged;
        _prefs.Flushed -= OnFlushed;
        _analytics.Reported -= OnReported;
        _router.Clicked -= OnClicked;
        _audio.OneShotPlayed -= OnSound;
    }
}
