using Squeaky.Platform.Scene;

/// <summary>
/// The one instance of a component class, found in the loaded scene or created on first request. By default
/// it survives scene loads; a later scene's own copy destroys itself.
/// </summary>
public class Singleton<T> : Component where T : Component, new()
{
    public static bool verbose;
    public static bool keepAlive = true;
    private static T? _instance;

    public static bool isInstanceAlive => _instance.IsAlive();

    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive())
            {
                var world = World.Current;
                _instance = world.FindFirst<T>();
            }
            if (!_instance.IsAlive())
            {
                var world = World.Current;
                var obj = world.CreateObject(typeof(T).FullName!);
                // Adding the component runs its creation step, which registers it.
                var added = obj.AddComponent<T>();
                if (!_instance.IsAlive()) _instance = added;
            }
            return _instance!;
        }
    }

    /// <summary>Registers this instance, or destroys a duplicate. Subclasses that override it call it first.</summary>
    protected override void Awake()
    {
        var log = World.Log;
        if (_instance.IsAlive() && !ReferenceEquals(_instance, this))
        {
            if (verbose)
                log.Info($"SingleAccessPoint, Destroy duplicate instance {SceneObject.Name} of {_instance.SceneObject.Name}");
            World.Destroy(SceneObject);
            return;
        }
        _instance = SceneObject.GetComponent<T>();
        if (keepAlive) SceneObject.KeepAcrossLoads();
        if (!_instance.IsAlive())
        {
            if (verbose) log.Error($"SingleAccessPoint<{typeof(T).Name}> Instance null in Awake");
        }
        else if (verbose)
        {
            log.Info($"SingleAccessPoint instance found {_instance.GetType().Name}");
        }
    }
}
