using Squeaky.Platform.Scene;
using Squeaky.Platform.UI;

namespace Squeaky.Platform.Tween;

/// <summary>
/// Fades of canvas group alphas, stepped once per frame before animators and particles. A fade moves the alpha from
/// where it stands when the fade starts to the target along the in-out quadratic ease; a new fade on a group that
/// is still fading replaces the running one, whose callback then never runs. Fades live in a reused array of
/// structs, so running them allocates nothing.
/// </summary>
public sealed class Tweener : IWorldService, IFrameSystem
{
    private struct Running
    {
        public CanvasGroup Group;
        public float From;
        public float Target;
        public float Duration;
        public float Elapsed;
        public Action? OnComplete;
        // Started during this frame's step (by a callback): it begins moving next frame.
        public bool Fresh;
    }

    private Running[] _fades = new Running[16];
    private int _count;
    private bool _stepping;

    public Tweener(World world) { }

    public int FrameOrder => FrameSystemOrder.Tweens;

    public bool RunsWhilePaused => true;

    /// <summary>Fades running now.</summary>
    public int Count => _count;

    /// <summary>
    /// Starts a fade of the group's alpha to <paramref name="target"/> over <paramref name="duration"/> seconds of
    /// game time; <paramref name="onComplete"/> runs once, in the frame step in which the alpha arrives. A duration
    /// of zero or less arrives in the next frame step.
    /// </summary>
    public void Fade(CanvasGroup group, float target, float duration, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(group);
        var fade = new Running
        {
            Group = group,
            From = group.alpha,
            Target = float.IsNaN(target) ? group.alpha : Math.Clamp(target, 0f, 1f),
            Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f,
            OnComplete = onComplete,
            Fresh = _stepping,
        };
        var at = IndexOf(group);
        if (at >= 0)
        {
            _fades[at] = fade;
            return;
        }
        if (_count == _fades.Length) Array.Resize(ref _fades, _fades.Length * 2);
        _fades[_count++] = fade;
        group.IsFading = true;
    }

    public bool IsFading(CanvasGroup group) => group.IsFading;

    /// <summary>Stops the group's fade where it stands; its callback does not run.</summary>
    public void Kill(CanvasGroup group)
    {
        var at = IndexOf(group);
        if (at >= 0) RemoveAt(at);
    }

    public void FrameStep(float deltaTime)
    {
        _stepping = true;
        try
        {
            var i = 0;
            while (i < _count)
            {
                ref var fade = ref _fades[i];
                if (fade.Fresh)
                {
                    i++;
                    continue;
                }
                if (!fade.Group.IsAlive)
                {
                    RemoveAt(i);
                    continue;
                }
                fade.Elapsed += deltaTime;
                var t = fade.Duration > 0f ? fade.Elapsed / fade.Duration : 1f;
                fade.Group.Alpha = fade.From + (fade.Target - fade.From) * Ease.InOutQuad(t);
                if (t < 1f)
                {
                    i++;
                    continue;
                }
                fade.Group.Alpha = fade.Target;
                var onComplete = fade.OnComplete;
                RemoveAt(i);
                // May start fades, this group's included; those wait for the next frame.
                onComplete?.Invoke();
            }
            for (var j = 0; j < _count; j++) _fades[j].Fresh = false;
        }
        finally
        {
            _stepping = false;
        }
    }

    private int IndexOf(CanvasGroup group)
    {
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_fades[i].Group, group)) return i;
        return -1;
    }

    // Keeps the order, so fades complete in the order they were started within a frame.
    private void RemoveAt(int index)
    {
        _fades[index].Group.IsFading = false;
        _count--;
        if (index < _count) Array.Copy(_fades, index + 1, _fades, index, _count - index);
        _fades[_count] = default;
    }
}
