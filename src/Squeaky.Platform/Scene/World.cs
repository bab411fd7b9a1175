using System.Runtime;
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
public sealed class World
{
    /// <summary>Physics steps one frame runs at most; the time beyond them is dropped (0.32 s at the default step).</summary>
    public const int MaxFixedStepsPerFrame = 16;

    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _templates = [];
    private readonly Dictionary<SceneObject, List<Task>> _prepared = [];
    private readonly List<Task> _loadPreparations = [];
    private bool _loading;
    private readonly List<SceneObject> _pendingDestroy = [];
    private readonly List<Component> _hookScratch = [];
    private Component[] _hookSnapshot = new Component[64];
    private readonly List<Component> _batch = [];
    // Lists for walks over a hierarchy's components; a hook can start another walk, so each takes its own.
    private readonly Stack<List<Component>> _spareComponentLists = new();
    private readonly Dictionary<Type, IWorldService> _services = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IInputSystem> _inputSystems = [];
    private readonly WorldRandom _hookShuffle;
    private int _batchDepth;
    private int? _pendingSceneLoad;
    private float _fixedAccumulator;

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

    public T Service<T>() where T : class, IWorldService
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var service = (T)Activator.CreateInstance(typeof(T), this)!;
        _services[typeof(T)] = service;
        if (service is IFixedStepSystem fixedSystem) _fixedSystems.Add(fixedSystem);
        if (service is IInputSystem inputSystem) _inputSystems.Add(inputSystem);
        if (service is IFrameSystem frameSystem)
        {
            _frameSystems.Add(frameSystem);
            _frameSystems.Sort((a, b) => a.FrameOrder.CompareTo(b.FrameOrder));
        }
        return service;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: parent?.SceneObject.IsTemplate ?? false);
        if (parent is null) _roots.Add(obj);
        else obj.Transform.SetParent(parent);
        return obj;
    }

    /// <summary>A root of a template hierarchy: built like a scene object, never run, copied by <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(this, name, isTemplate: true);
        _templates.Add(obj);
        return obj;
    }

    /// <summary>
    /// Copies a template's whole hierarchy under <paramref name="parent"/>, keeping the template's own local
    /// position, rotation and scale; the copies' creation and enable hooks run at once.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        using var batch = BeginCreation();
        return TemplateCloner.Clone(this, template, parent);
    }

    /// <summary>
    /// Starts building on worker threads what copies of the template will need, so that instantiating it later
    /// costs the frame only the copy. Asked while a scene loads, the load waits for it, so the first frame finds
    /// it ready; asked during a frame, the frame goes on at once. What is built is held until the scene unloads,
    /// so every later copy finds it, and is the same as what instantiating without it would build.
    /// </summary>
    public void PrepareAhead(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsTemplate || _prepared.ContainsKey(template)) return;
        var work = new List<Task>();
        CollectPreparations(template, work);
        _prepared[template] = work;
        if (_loading) _loadPreparations.AddRange(work);
    }

    private static void CollectPreparations(SceneObject obj, List<Task> work)
    {
        foreach (var component in obj.Components)
            if (component is IPreparedAhead preparable && preparable.PrepareAhead() is { } task) work.Add(task);
        foreach (var child in obj.Transform.Children) CollectPreparations(child.SceneObject, work);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || _pendingDestroy.Contains(obj)) return;
        _pendingDestroy.Add(obj);
    }

    /// <summary>Reloads or switches scene at the end of the frame.</summary>
    public void LoadScene(int index)
    {
        if ((uint)index >= (uint)Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {Scenes.Count} scenes.");
        _pendingSceneLoad = index;
    }

    /// <summary>Loads a scene now; used by hosts before the first frame.</summary>
    public void LoadSceneNow(int index)
    {
        using var current = MakeCurrent();
        UnloadScene();
        LoadedSceneIndex = index;
        _loading = true;
        try
        {
            var creation = BeginCreation();
            try
            {
                Scenes[index].Build(this);
            }
            catch
            {
                // A scene that failed to build is never woken: no hook of its half-made objects runs, so the
                // load error is the only word about it.
                _batchDepth--;
                _batch.Clear();
                throw;
            }
            creation.Dispose();
        }
        finally
        {
            _loading = false;
        }
        foreach (var work in _loadPreparations)
        {
            try
            {
                work.Wait();
            }
            // Not reported here: instantiating the template builds it again and says why.
            catch (AggregateException)
            {
            }
        }
        if (_loadPreparations.Count > 0)
        {
            _loadPreparations.Clear();
            // Building leaves tens of megabytes of large scratch arrays behind; a game that allocates almost
            // nothing while it plays would carry them for a long time. Loading is the moment to collect them.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
    }

    /// <summary>
    /// Components added inside the scope run their creation and enable hooks when the outermost scope ends,
    /// so a whole hierarchy is wired before any of it wakes.
    /// </summary>
    public CreationScope BeginCreation()
    {
        _batchDepth++;
        return new CreationScope(this);
    }

    public readonly struct CreationScope(World world) : IDisposable
    {
        public void Dispose() => world.EndCreation();
    }

    private void EndCreation()
    {
        if (--_batchDepth > 0) return;
        using var current = MakeCurrent();
        var batch = _batch.ToArray();
        _batch.Clear();
        var ordered = batch.ToList();
        if (Options.ShuffleHooks) _hookShuffle.Shuffle(ordered);
        foreach (var c in ordered) Wake(c);
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (var i = _roots.Count - 1; i >= 0; i--) stack.Push(_roots[i]);
        while (stack.Count > 0)
        {
            var obj = stack.Pop();
            yield return obj;
            for (var i = obj.Transform.ChildCount - 1; i >= 0; i--) stack.Push(obj.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>Active, enabled components of the type in the loaded scene, in hierarchy order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        for (var i = 0; i < _roots.Count; i++) CollectIn(_roots[i], result);
        return result;
    }

    private static void CollectIn<T>(SceneObject obj, List<T> result) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Enabled && components[i].IsAlive) result.Add(t);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectIn(children[i].SceneObject, result);
    }

    /// <summary>The first active, enabled component of the type in hierarchy order, or null; allocates nothing.</summary>
    public T? FindFirst<T>() where T : class => FindFirst<T>(static _ => true);

    /// <summary>The first active component of the type that matches, in hierarchy order; allocates nothing.</summary>
    public T? FindFirst<T>(Func<T, bool> match) where T : class
    {
        for (var i = 0; i < _roots.Count; i++)
            if (FindFirstIn(_roots[i], match) is { } found) return found;
        return null;
    }

    private static T? FindFirstIn<T>(SceneObject obj, Func<T, bool> match) where T : class
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t && components[i].Enabled && components[i].IsAlive && match(t)) return t;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (FindFirstIn(children[i].SceneObject, match) is { } found) return found;
        return null;
    }

    public SceneObject? FindByPath(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName || root.IsDestroyed) continue;
            if (slash < 0) return root;
            if (root.Find(path[(slash + 1)..]) is { } found) return found;
        }
        return null;
    }

    // ---- the frame ----

    /// <summary>Runs one frame that advances the game by <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        using var current = MakeCurrent();
        Input.BeginFrame();
        for (var i = 0; i < _inputSystems.Count; i++) _inputSystems[i].AfterInput();

        var realDeltaTime = deltaTime;
        if (Time.Paused) deltaTime = 0f;
        Time.RealDeltaTime = realDeltaTime;
        _fixedAccumulator += deltaTime;
        var step = Time.FixedDeltaTime;
        for (var steps = 0; _fixedAccumulator >= step - 1e-6f; steps++)
        {
            // A frame far longer than the step (a stall, a huge delta) would otherwise never catch up:
            // physics runs at most so many steps and lets the rest of the time go, as engines do.
            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= step;
            Time.DeltaTime = step;
            RunHooks(Hook.FixedUpdate);
            for (var i = 0; i < _fixedSystems.Count; i++) _fixedSystems[i].FixedStep(step);
        }

        Time.DeltaTime = deltaTime;
        Time.Time += deltaTime;
        RunHooks(Hook.Start);
        RunHooks(Hook.EarlyUpdate);
        RunHooks(Hook.Update);
        RunHooks(Hook.LateUpdate);
        for (var i = 0; i < _frameSystems.Count; i++)
            _frameSystems[i].FrameStep(_frameSystems[i].RunsWhilePaused ? realDeltaTime : deltaTime);

        if (_pendingDestroy.Count > 0) FlushDestroyed();
        if (_pendingSceneLoad is { } index)
        {
            _pendingSceneLoad = null;
            LoadSceneNow(index);
        }
        Debug.EndFrame();
        Time.FrameCount++;
    }

    private enum Hook { Start, EarlyUpdate, Update, LateUpdate, FixedUpdate }

    private void RunHooks(Hook hook)
    {
        _hookScratch.Clear();
        foreach (var root in _roots) CollectRunnable(root);
        if (Options.ShuffleHooks) _hookShuffle.Shuffle(_hookScratch);
        // Hooks may create or destroy objects; run over a copy of the list as it was.
        if (_hookSnapshot.Length < _hookScratch.Count) _hookSnapshot = new Component[_hookScratch.Count * 2];
        var count = _hookScratch.Count;
        _hookScratch.CopyTo(_hookSnapshot);
        for (var i = 0; i < count; i++)
        {
            var c = _hookSnapshot[i];
            _hookSnapshot[i] = null!;
            if (!c.IsActiveAndEnabled || !c.EnabledCalled) continue;
            switch (hook)
            {
                case Hook.Start when !c.Started:
                    c.Started = true;
                    c.Start();
                    break;
                case Hook.EarlyUpdate when c.Started:
                    c.EarlyUpdate();
                    break;
                case Hook.Update when c.Started:
                    c.Update();
                    break;
                case Hook.LateUpdate when c.Started:
                    c.LateUpdate();
                    break;
                case Hook.FixedUpdate when c.Started:
                    c.FixedUpdate();
                    break;
            }
        }
    }

    private void CollectRunnable(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Enabled && c.EnabledCalled && !c.Destroyed) _hookScratch.Add(c);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectRunnable(children[i].SceneObject);
    }

    // ---- lifecycle plumbing ----

    internal void OnComponentAdded(Component component)
    {
        if (component.SceneObject.IsTemplate) return;
        if (_batchDepth > 0) _batch.Add(component);
        else
        {
            using var current = MakeCurrent();
            Wake(component);
        }
    }

    private void Wake(Component c)
    {
        if (c.Destroyed || c.SceneObject.IsDestroyed) return;
        if (!c.SceneObject.ActiveInHierarchy) return; // wakes when its object is first activated
        if (!c.Created)
        {
            c.Created = true;
            c.Awake();
            if (c.SceneObject.IsDestroyed || c.Destroyed || IsPendingDestroy(c.SceneObject)) return;
        }
        if (c.Enabled && !c.EnabledCalled && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
    }

    private bool IsPendingDestroy(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Transform.Parent?.SceneObject)
            if (_pendingDestroy.Contains(o)) return true;
        return false;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.SceneObject.IsTemplate || !c.Created && !c.Enabled) return;
        using var current = MakeCurrent();
        if (c.Enabled) Wake(c);
        else if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        if (obj.IsTemplate) return;
        using var current = MakeCurrent();
        var components = _spareComponentLists.Count > 0 ? _spareComponentLists.Pop() : [];
        try
        {
            obj.GetComponentsInChildren(components, includeInactive: true);
            if (obj.ActiveInHierarchy)
            {
                foreach (var c in components) Wake(c);
            }
            else
            {
                foreach (var c in components)
                {
                    if (!c.EnabledCalled || c.SceneObject.ActiveInHierarchy) continue;
                    c.EnabledCalled = false;
                    c.OnDisable();
                }
            }
        }
        finally
        {
            components.Clear();
            _spareComponentLists.Push(components);
        }
    }

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent is null) { if (!obj.IsTemplate && !_roots.Contains(obj)) _roots.Add(obj); }
        else _roots.Remove(obj);
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var components = obj.GetComponentsInChildren<Component>(includeInactive: true);
        foreach (var c in components)
        {
            if (!c.EnabledCalled) continue;
            c.EnabledCalled = false;
            c.OnDisable();
        }
        foreach (var c in components)
        {
            if (c.Created) c.OnDestroy();
            c.Destroyed = true;
        }
        MarkDestroyed(obj);
        obj.Transform.DetachFromParent();
        _roots.Remove(obj);
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Transform.Children) MarkDestroyed(child.SceneObject);
    }

    private void UnloadScene()
    {
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesLoads) DestroyNow(root);
        _templates.Clear();
        _prepared.Clear();
    }

    /// <summary>Destroys everything, survivors included, running every disable and destroy hook.</summary>
    public void Shutdown()
    {
        using var current = MakeCurrent();
        FlushDestroyed();
        foreach (var root in _roots.ToArray()) DestroyNow(root);
        _templates.Clear();
        _prepared.Clear();
    }
}
