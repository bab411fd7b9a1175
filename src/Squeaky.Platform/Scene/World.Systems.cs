namespace Squeaky.Platform.Scene;

// The world's systems and services, registered once, and the order the frame steps them in.
public sealed partial class World
{
    private readonly Dictionary<Type, IWorldService> _services = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IInputSystem> _inputSystems = [];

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
}
