using System.Diagnostics.CodeAnalysis;

namespace Squeaky.Platform.Scene;

/// <summary>
/// A piece of behaviour on a scene object. The world calls the hooks at fixed moments; a component never calls
/// them itself. Hooks of different components run in an order that nothing should rely on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    /// <summary>The scene object's name, as logs and trace lines show it.</summary>
    public string Name => SceneObject.Name;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Destroyed { get; set; }

    /// <summary>True while neither this component nor its scene object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && !SceneObject.IsDestroyed;

    /// <summary>Turning a component off runs its disable hook; it then gets no frame or physics hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && IsAlive;

    /// <summary>
    /// Runs on a copy made from a template, before its creation hook. Collections and scene references are
    /// already copied; a component that holds other mutable objects copies them here.
    /// </summary>
    protected internal virtual void OnCopiedFromTemplate() { }

    /// <summary>Runs once when the component is created with its scene object, before it is enabled.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs each time the component becomes enabled on an active object.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs once, before the component's first frame and first physics step.</summary>
    protected internal virtual void Start() { }

    /// <summary>
    /// Runs every frame while enabled, after the physics steps and the first-frame hooks and before any
    /// component's frame hook: for work that must see the frame as it began, whatever the frame hooks then change.
    /// </summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>Runs every frame while enabled, after every component's early frame hook.</summary>
    protected internal virtual void Update() { }

    /// <summary>
    /// Runs every frame while enabled, after every component's frame hook: for work that must see the whole
    /// frame's updates, whatever order those ran in.
    /// </summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Runs once per fixed physics step while enabled, before the bodies move.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Runs each time the component stops being enabled, also when it is destroyed or unloaded.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Runs once when the component's scene object is destroyed, after its disable hook.</summary>
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class =>
        SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>() where T : class => SceneObject.GetComponentInChildren<T>();

    /// <summary>The log's usual text for an object: its scene object's name and its type.</summary>
    public override string ToString() => $"{SceneObject?.Name ?? "?"} ({GetType().Name})";
}

public static class ComponentExtensions
{
    /// <summary>False for null and for components whose scene object has been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && component.IsAlive;
}
