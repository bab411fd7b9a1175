namespace Squeaky.Platform.Scene;

// Objects coming and going: creation batches, waking, enabling, activation, deferred destruction and scene loads.
public sealed partial class World
{
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: parent?.SceneObject.IsTemplate ?? false);
        if (parent is null) _roots.Add(obj);
        else obj.Transform.SetParent(parent);
        return obj;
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

    /// <summary>
    /// Loads a scene now; used by hosts before the first frame. What the load started on worker threads (see
    /// <see cref="PrepareAhead"/>) is waited for before this returns, or, with <paramref name="waitForPreparations"/>
    /// false, at the start of the next frame, so a host can get on with its own start (opening a window) meanwhile.
    /// </summary>
    public void LoadSceneNow(int index, bool waitForPreparations = true)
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
        if (waitForPreparations) JoinLoadPreparations();
    }

    private void JoinLoadPreparations()
    {
        if (_loadPreparations.Count == 0) return;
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
        _loadPreparations.Clear();
        // Building leaves megabytes of large scratch arrays behind; a game that allocates almost nothing while it
        // plays would carry them for a long time. Collected in the background, so the first frame does not wait for it.
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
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
