using Squeaky.Platform.Scene;

namespace Brio;

/// <summary>
/// The one instance of a component class of the scene, registered when it is created. Asking when there is
/// none is an error; a second instance destroys itself.
/// </summary>
public abstract class SingletonTarnel<T> : Component where T : Component
{
    private static T? _instance;

    public static T? Instance
    {
        get
        {
            if (_instance.IsAlive()) return _instance;
            World.Current.Log.Error($"Instance of type {typeof(T).FullName} is null.");
            return null;
        }
    }

    /// <summary>The instance, or none without a word: for parts that have a sound default when it is missing.</summary>
    public static T? InstanceOrNone => _instance.IsAlive() ? _instance : null;

    /// <summary>Registers this instance, or destroys a duplicate. Subclasses that override it call it first.</summary>
    protected override void Awake()
    {
        if (_instance.IsAlive())
        {
            World.Log.Error($"Singleton instance of {typeof(T).FullName} already exists, destroying this instance.");
            World.Destroy(SceneObject);
            return;
        }
        _instance = (T)(Component)this;
    }
}
