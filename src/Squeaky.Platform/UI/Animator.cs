/*
 * Plays keyframed states on scene objects: a step evaluates each curve of the current state at the
 * state's time and writes the value to a transform, rectangle, group or image. Enabling registers
 * the component with the shared stepping service and disabling takes it out. A step first makes
 * sure a state is entered, then lets at most one waiting trigger move it on, and only then
 * advances the time and writes the pose. Targets are looked up by path on first use and cached by
 * the track's position among all states, so states and tracks must keep their order once playing.
 */
using System.Numerics;
using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>
/// A small state machine of keyframed states for UI objects, moved by triggers by name. It starts in
/// <see cref="defaultState"/> (the first state when that is empty). A trigger stays set until a transition from the
/// current state takes it. Stepped by <see cref="Animators"/> in the frame systems.
/// </summary>
public sealed class Animator : Component
{
    public string defaultState = "";
    public List<AnimationState> states = [];
    public List<AnimatorTransition> transitions = [];

    /// <summary>
    /// Used as a set: setting a trigger twice before it is taken still causes one transition.
    /// </summary>
    private readonly List<string> _triggers = [];
    /// <summary>
    /// One slot per track, counted through all states in order, filled when the track is first
    /// applied.
    /// </summary>
    private Bound[] _bound = [];
    private AnimationState? _state;
    private float _time;

    /// <summary>Where one track writes, found once.</summary>
    private readonly struct Bound(SceneObject? obj)
    {
        public readonly SceneObject? Object = obj;
        public readonly UIRect? Rect = obj?.GetComponent<UIRect>();
        public readonly CanvasGroup? Group = obj?.GetComponent<CanvasGroup>();
        public readonly Image? Image = obj?.GetComponent<Image>();
    }

    /// <summary>The name of the state it is in; empty before its first step or when it has no states.</summary>
    public string CurrentState => (_state ?? DefaultState())?.name ?? "";

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => _time;

    public void SetTrigger(string trigger)
    {
        if (!_triggers.Contains(trigger)) _triggers.Add(trigger);
    }

    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);

    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    /// <summary>Enters a state by name from its start; false when there is no such state.</summary>
    public bool Play(string stateName)
    {
        var state = FindState(stateName);
        // An unknown name leaves the current state and its time untouched.
        if (state is null) return false;
        Enter(state);
        return true;
    }

    protected internal override void OnCopiedFromTemplate()
    {
        // Cached targets belong to the template's objects, so a copy must look up its own; the
        // null state makes its next step enter the default state.
        _bound = [];
        _state = null;
    }

    protected internal override void OnEnable() => World.Service<Animators>().Add(this);

    /// <summary>
    /// State, time and triggers are kept, so enabling it again resumes where it stopped.
    /// </summary>
    protected internal override void OnDisable() => World.Service<Animators>().Remove(this);

    internal void Step(float deltaTime)
    {
        if (_state is null) Enter(DefaultState());
        // Runs before time advances, so a state entered here already moves by this frame's delta.
        TakeTrigger();
        if (_state is null) return;
        _time += deltaTime;
        var length = _state.Length;
        // With length 2 and time 5, a looping state samples at 1 and a non-looping one holds at 2.
        // The length check keeps a zero length out of the remainder, which would give NaN.
        var t = _state.loop && length > 0f ? _time % length : MathF.Min(_time, length);
        Apply(_state, t);
    }

    private void TakeTrigger()
    {
        if (_triggers.Count == 0) return;
        var current = CurrentState;
        // List order decides between several set triggers, not the order in which they were set.
        foreach (var transition in transitions)
        {
            if (transition.from.Length > 0 && transition.from != current) continue;
            var at = _triggers.IndexOf(transition.trigger);
            if (at < 0) continue;
            var next = FindState(transition.to);
            // The trigger stays set when the destination does not exist, and later transitions
            // still get their chance.
            if (next is null) continue;
            _triggers.RemoveAt(at);
            Enter(next);
            return;
        }
    }

    private void Enter(AnimationState? state)
    {
        _state = state;
        _time = 0f;
        // Shows the first pose at once, without waiting for a step; properties the new state has
        // no track for keep their last values.
        if (state is not null) Apply(state, 0f);
    }

    /// <summary>
    /// A name that matches no state also falls back to the first one.
    /// </summary>
    private AnimationState? DefaultState() => FindState(defaultState) ?? (states.Count > 0 ? states[0] : null);

    private AnimationState? FindState(string name)
    {
        foreach (var state in states)
            if (state.name == name) return state;
        return null;
    }

    private void Apply(AnimationState state, float time)
    {
        var tracks = state.tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.curve is not { Length: > 0 } curve) continue;
            var bound = Bind(track);
            // An unresolved target is skipped, and looked up again at the next apply.
            if (bound.Object is null || bound.Object.IsDestroyed) continue;
            Write(bound, track.property, curve.Evaluate(time));
        }
    }

    private Bound Bind(AnimationTrack track)
    {
        var slot = IndexOfTrack(track);
        if (_bound.Length <= slot) Array.Resize(ref _bound, TrackCount());
        // Components are cached with the object, so one added later goes unnoticed while that
        // object lives.
        if (_bound[slot].Object is null || _bound[slot].Object!.IsDestroyed)
            _bound[slot] = new Bound(track.target.Length == 0 ? SceneObject : SceneObject.Find(track.target));
        return _bound[slot];
    }

    /// <summary>
    /// With states of 2 and 3 tracks, the second state's first track gets slot 2.
    /// </summary>
    private int IndexOfTrack(AnimationTrack track)
    {
        var index = 0;
        foreach (var state in states)
        foreach (var t in state.tracks)
        {
            if (ReferenceEquals(t, track)) return index;
            index++;
        }
        return index;
    }

    private int TrackCount()
    {
        var count = 0;
        foreach (var state in states) count += state.tracks.Count;
        return Math.Max(1, count);
    }

    private static void Write(in Bound bound, AnimatedProperty property, float value)
    {
        var transform = bound.Object!.Transform;
        // Guarded cases must stay above their plain fallbacks. Alpha has no plain fallback, so
        // without a group or image nothing is written.
        switch (property)
        {
            case AnimatedProperty.PositionX when bound.Rect is { } rect: rect.anchoredPosition.X = value; break;
            case AnimatedProperty.PositionY when bound.Rect is { } rect: rect.anchoredPosition.Y = value; break;
            case AnimatedProperty.PositionX: transform.LocalPosition = transform.LocalPosition with { X = value }; break;
            case AnimatedProperty.PositionY: transform.LocalPosition = transform.LocalPosition with { Y = value }; break;
            case AnimatedProperty.Scale: transform.LocalScale = transform.LocalScale with { X = value, Y = value }; break;
            case AnimatedProperty.ScaleX: transform.LocalScale = transform.LocalScale with { X = value }; break;
            case AnimatedProperty.ScaleY: transform.LocalScale = transform.LocalScale with { Y = value }; break;
            case AnimatedProperty.Rotation:
                transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(value));
                break;
            case AnimatedProperty.Alpha when bound.Group is { } group: group.Alpha = value; break;
            case AnimatedProperty.Alpha when bound.Image is { } image: image.color = image.color with { A = Math.Clamp(value, 0f, 1f) }; break;
        }
    }
}
