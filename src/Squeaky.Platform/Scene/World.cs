using Squeaky.Platform.Analytics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Logging;
using Squeaky.Platform.Prefs;
using Squeaky.Platform.Time;

namespace Squeaky.Platform.Scene;

/// <summary>
/// One loaded scene, its services and the frame loop. A frame: input and UI pointer routing, fixed physics steps with their hooks,
/// first-frame hooks, frame hooks, late frame hooks, frame systems (tweens, particles), then deferred destruction and scene loads.
/// Drawing is the host's business.
/// </summary>
public sealed partial class World
{
    /// <summary>Physics steps one frame runs at most; the time beyond them is dropped (0.32 s at the default step).</summary>
    public const int MaxFixedStepsPerFrame = 16;

    // The engine's one static with state that game logic sees. Its other statics are process-wide caches and
    // pools that it never can: immutable once built and keyed by what they were built from (or scratch that every
    // user overwrites first), safe from any thread, a hit giving exactly what a fresh build would.
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _templates = [];
    private readonly Dictionary<SceneObject, List<Task>> _prepared = [];
    private readonly List<Task> _loadPreparations = [];
    private bool _loading;
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _batch = [];
    // Lists for walks over a hierarchy's components; a hook can start another walk, so each takes its own.
    private readonly Stack<List<Component>> _spareComponentLists = new();
    private readonly WorldRandom _hookShuffle;
    private int _batchDepth;
    private int? _pendingSceneLoad;

    public World(WorldOptions? options = null, PreferenceStore? prefs = null, IAnalytics? analytics = null,
        IPointerSource? pointer = null, Log? log = null)
    {
        Log = log ?? new Log();
        Options = options ?? new WorldOptions();
        Prefs = prefs ?? PreferenceStore.InMemory();
        Analytics = analytics ?? new MemoryAnalytics();
        Input = new InputState(pointer ?? new ScriptedPointer());
        Random = WorldRandom.Fork(Options.Seed, "world");
        _hookShuffle = WorldRandom.Fork(Options.Seed, "hook-order");
    }

    /// <summary>The world running on this thread; static game code finds "the loaded scene" through it.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");

    public WorldOptions Options { get; }
    public Log Log { get; }
    public GameTime Time { get; } = new();
    public Screen Screen { get; } = new();
    public InputState Input { get; }
    public PreferenceStore Prefs { get; }
    public IAnalytics Analytics { get; }
    public WorldRandom Random { get; }
    public DebugDraw Debug { get; } = new();

    /// <summary>The scenes this world can load, by index.</summary>
    public List<SceneSource> Scenes { get; } = [];

    public int LoadedSceneIndex { get; private set; } = -1;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public IReadOnlyList<SceneObject> Templates => _templates;

    /// <summary>A random stream of its own for one consumer, independent of the order others draw in.</summary>
    public WorldRandom ForkRandom(string name) => WorldRandom.Fork(Options.Seed, name);

    /// <summary>Makes this the world of the current thread until the returned scope ends.</summary>
    public CurrentWorldScope MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new CurrentWorldScope(previous);
    }

    public readonly struct CurrentWorldScope(World? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }
}
