using Squeaky.Platform.Scene;

namespace Squeaky.Platform.UI;

/// <summary>Steps every enabled animator once per frame, after the tweens and before the particles.</summary>
public sealed class Animators : IWorldService, IFrameSystem
{
    private readonly List<Animator> _animators = [];
    private Animator[] _snapshot = [];

    public Animators(World world) { }

    public int FrameOrder => FrameSystemOrder.Animators;

    public bool RunsWhilePaused => true;

    public void FrameStep(float deltaTime)
    {
        // A snapshot, so an animator that enables or disables another does not shift the walk.
        if (_snapshot.Length < _animators.Count) _snapshot = new Animator[_animators.Count * 2];
        var count = _animators.Count;
        _animators.CopyTo(_snapshot);
        for (var i = 0; i < count; i++)
        {
            var animator = _snapshot[i];
            _snapshot[i] = null!;
            if (animator.IsActiveAndEnabled) animator.Step(deltaTime);
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => _animators.Remove(animator);
}
