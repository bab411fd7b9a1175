namespace Squeaky.Platform.Scene;

// The frame loop: input, fixed steps, the hook passes and the frame systems, in the order they run.
public sealed partial class World
{
    private readonly List<Component> _hookScratch = [];
    private Component[] _hookSnapshot = new Component[64];
    private float _fixedAccumulator;

    /// <summary>Runs one frame that advances the game by <paramref name="deltaTime"/> seconds.</summary>
    public void RunFrame(float deltaTime)
    {
        using var current = MakeCurrent();
        JoinLoadPreparations();
        Input.BeginFrame();
        for (var i = 0; i < _inputSystems.Count; i++) _inputSystems[i].AfterInput();

        var realDeltaTime = deltaTime;
        if (Time.Paused) deltaTime = 0f;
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
}
