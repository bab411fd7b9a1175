using Squeaky.Game;
using Squeaky.Platform.Analytics;
using Squeaky.Platform.Hosting;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Scene;

namespace Squeaky.Game.Tests.Support;

/// <summary>
/// A real headless world for one test: prefs in a temp folder, every log line captured, analytics kept in
/// memory. It is the current world while the test runs; disposing it shuts the world down and checks that
/// every handler left the event hub.
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly World.CurrentWorldScope _current;

    public TestWorld(WorldOptions? options = null, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("squeaky-test-").FullName;
        var log = new Log();
        log.AddSink(Log);
        Prefs = PreferenceStore.Open(DataDirectory, log);
        Host = new HeadlessHost(options, Prefs, Analytics, log: log, addSystems: GameSystems.AddTo);
        _current = World.MakeCurrent();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public string DataDirectory { get; }
    public PreferenceStore Prefs { get; }
    public CaptureLogSink Log { get; } = new();
    public MemoryAnalytics Analytics { get; } = new();

    public IEnumerable<string> Errors => Log.Lines(LogLevel.Error);
    public IEnumerable<string> Warnings => Log.Lines(LogLevel.Warning);
    public IEnumerable<string> Infos => Log.Lines(LogLevel.Information);

    /// <summary>Builds objects whose components all wake together when the build ends, as a scene load does.</summary>
    public T Build<T>(Func<World, T> build)
    {
        using var creation = World.BeginCreation();
        return build(World);
    }

    public SceneObject Object(string name, Transform? parent = null) => World.CreateObject(name, parent);

    public void RunFrames(int count) => Host.RunFrames(count);

    /// <summary>Reads the prefs file back from disk, as the next start of the game would.</summary>
    public PreferenceStore ReopenPrefs()
    {
        Prefs.WaitForWrites();
        return PreferenceStore.Open(DataDirectory, new Log());
    }

    public void Dispose()
    {
        Host.Dispose();
        Prefs.Dispose();
        _current.Dispose();
        var left = GameEvents.HandlerCount + PartCleanTracker.HandlerCount;
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        Assert.True(left == 0, $"{left} handlers were left on the event hub after the world shut down.");
    }
}
