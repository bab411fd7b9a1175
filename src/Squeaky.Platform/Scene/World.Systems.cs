namespace Squeaky.Platform.Scene;

// The world's systems and services, registered once, and the order the frame steps them in.
public sealed partial class World
{
    private readonly Dictionary<Type, IWorldService> _services = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IInputSystem> _inputSystems = [];

    /// <summary>
    /// Registers a system or service; its host does this before the scene loads. Input and fixed-step systems run
    /// in the order they were added, frame systems by <see cref="IFrameSystem.FrameOrder"/> (<see cref="FrameSystemOrder"/>) (ties in the order added).
    /// </summary>
    public T AddSystem<T>(T system) where T : class, IWorldService
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!_services.TryAdd(typeof(T), system))
            throw new InvalidOperationException($"A {typeof(T).Name} is already registered on this world.");
        if (system is IInputSystem input) _inputSystems.Add(input);
        if (system is IFixedStepSystem fixedStep) _fixedSystems.Add(fixedStep);
        if (system is IFrameSystem frame)
        {
            var at = _frameSystems.Count;
            while (at > 0 && _frameSystems[at - 1].FrameOrder > frame.FrameOrder) at--;
            _frameSystems.Insert(at, frame);
        }
        return system;
    }

    /// <summary>
    /// The registered system or service of the type. A plain service (one the frame never steps, such as a cache
    /// of settings) is made on first use; a system that the frame steps must have been registered, so that the
    /// order a frame runs in never depends on who asked first.
    /// </summary>
    public T Service<T>() where T : class, IWorldService
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        if (typeof(IInputSystem).IsAssignableFrom(typeof(T)) || typeof(IFixedStepSystem).IsAssignableFrom(typeof(T)) ||
            typeof(IFrameSystem).IsAssignableFrom(typeof(T)))
            throw new InvalidOperationException($"No {typeof(T).Name} is registered on this world; its host registers the systems a frame steps.");
        return AddSystem((T)Activator.CreateInstance(typeof(T), this)!);
    }

    /// <summary>The frame systems in the order the frame steps them.</summary>
    public IReadOnlyList<IFrameSystem> FrameSystems => _frameSystems;
}
