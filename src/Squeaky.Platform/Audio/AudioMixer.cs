namespace Squeaky.Platform.Audio;

/// <summary>
/// Sums the playing sounds into mono blocks: one-shots that end by themselves, loops that run until stopped, and
/// a master volume over all. Pitch resamples by linear interpolation. Volume changes glide over one block. The
/// sum passes a soft limiter, so many sounds at once get louder without wrapping round. Mixing allocates nothing.
/// Sounds are summed in an order of their own (when each started, then what it is), never in the order the game
/// asked for them: float sums depend on their order, and the game's hooks may run in any order.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>One-shots beyond this many replace the oldest.</summary>
    public const int MaxOneShots = 16;

    private readonly OneShot[] _oneShots = new OneShot[MaxOneShots + 1];
    private readonly List<AudioLoop> _loops = [];
    private int _oneShotCount;
    private float _mixedMaster;
    // Samples mixed or skipped so far: when a sound started, for the order of the sum and which one-shot is oldest.
    private long _clock;

    public AudioMixer() => _mixedMaster = MasterVolume;

    /// <summary>0 mutes; 1 leaves the mix as it is.</summary>
    public float MasterVolume
    {
        get;
        set => field = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    } = 1f;

    public int PlayingOneShots => _oneShotCount;

    public int PlayingLoops => _loops.Count;

    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _oneShots[_oneShotCount++] = new OneShot(clip, Math.Max(0f, volume), Math.Clamp(pitch, 0.25f, 4f), _clock);
        // The one that gives way is chosen after the newcomer joins, so which ones stay never depends on the order
        // of the calls: the oldest, and among sounds started together the first in the mix's order.
        if (_oneShotCount > MaxOneShots)
        {
            SortOneShots();
            RemoveOneShot(0);
        }
    }

    public AudioLoop StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var loop = new AudioLoop(clip, Math.Max(0f, volume), pitch, _clock);
        _loops.Add(loop);
        return loop;
    }

    /// <summary>Fills the block with the next samples of the mix and moves every sound on by as much.</summary>
    public void Mix(Span<float> block)
    {
        block.Clear();
        if (block.Length == 0) return;
        _loops.RemoveAll(static loop => !loop.IsPlaying);
        if (_loops.Count > 1) _loops.Sort(LoopOrder);
        for (var i = 0; i < _loops.Count; i++)
        {
            var loop = _loops[i];
            var target = Math.Max(0f, loop.Volume);
            loop.Position = AddLooped(block, loop.Clip.Samples, loop.Position, loop.Pitch, loop.MixedVolume, target);
            loop.MixedVolume = target;
        }
        SortOneShots();
        for (var i = 0; i < _oneShotCount; i++)
        {
            ref var shot = ref _oneShots[i];
            shot.Position = AddOnce(block, shot.Clip.Samples, shot.Position, shot.Pitch, shot.Volume);
        }
        for (var i = _oneShotCount - 1; i >= 0; i--)
            if (_oneShots[i].Position >= _oneShots[i].Clip.Length) RemoveOneShot(i);
        _clock += block.Length;
        ApplyMaster(block);
    }

    /// <summary>Moves every sound on by <paramref name="samples"/> as if they had been mixed and nobody listened.</summary>
    public void Skip(long samples)
    {
        if (samples <= 0) return;
        for (var i = _loops.Count - 1; i >= 0; i--)
        {
            var loop = _loops[i];
            if (!loop.IsPlaying)
            {
                _loops.RemoveAt(i);
                continue;
            }
            loop.Position = (loop.Position + loop.Pitch * (double)samples) % loop.Clip.Length;
            loop.MixedVolume = Math.Max(0f, loop.Volume);
        }
        for (var i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var shot = ref _oneShots[i];
            shot.Position += shot.Pitch * (double)samples;
            if (shot.Position >= shot.Clip.Length) RemoveOneShot(i);
        }
        _mixedMaster = MasterVolume;
        _clock += samples;
    }

    // Sounds that compare equal here are in the same state, so swapping them changes no sample.
    private static readonly Comparison<AudioLoop> LoopOrder = static (a, b) =>
    {
        var order = a.StartedAt.CompareTo(b.StartedAt);
        if (order == 0) order = string.CompareOrdinal(a.Clip.Name, b.Clip.Name);
        if (order == 0) order = a.Volume.CompareTo(b.Volume);
        if (order == 0) order = a.Pitch.CompareTo(b.Pitch);
        if (order == 0) order = a.MixedVolume.CompareTo(b.MixedVolume);
        if (order == 0) order = a.Position.CompareTo(b.Position);
        return order;
    };

    private static int CompareOneShots(OneShot a, OneShot b)
    {
        var order = a.StartedAt.CompareTo(b.StartedAt);
        if (order == 0) order = string.CompareOrdinal(a.Clip.Name, b.Clip.Name);
        if (order == 0) order = a.Volume.CompareTo(b.Volume);
        if (order == 0) order = a.Pitch.CompareTo(b.Pitch);
        if (order == 0) order = a.Position.CompareTo(b.Position);
        return order;
    }

    /// <summary>Oldest first; among sounds that started together, by clip, volume and pitch.</summary>
    private void SortOneShots()
    {
        // Insertion sort: at most 16 entries, almost always already in order, and no allocation.
        for (var i = 1; i < _oneShotCount; i++)
        {
            var shot = _oneShots[i];
            var j = i - 1;
            while (j >= 0 && CompareOneShots(_oneShots[j], shot) > 0)
            {
                _oneShots[j + 1] = _oneShots[j];
                j--;
            }
            _oneShots[j + 1] = shot;
        }
    }

    private void RemoveOneShot(int index)
    {
        Array.Copy(_oneShots, index + 1, _oneShots, index, _oneShotCount - index - 1);
        _oneShots[--_oneShotCount] = default;
    }

    private void ApplyMaster(Span<float> block)
    {
        var from = _mixedMaster;
        var to = MasterVolume;
        var step = (to - from) / block.Length;
        for (var i = 0; i < block.Length; i++)
        {
            var gain = from + step * (i + 1);
            block[i] = Limit(block[i] * gain);
        }
        _mixedMaster = to;
    }

    /// <summary>Leaves quiet sound as it is and bends only the loud part toward 1.</summary>
    private static float Limit(float x)
    {
        const float knee = 0.75f;
        var magnitude = MathF.Abs(x);
        if (magnitude <= knee) return x;
        var over = (magnitude - knee) / (1f - knee);
        var bent = knee + (1f - knee) * (over / (1f + over));
        return MathF.CopySign(bent, x);
    }

    private static double AddOnce(Span<float> block, ReadOnlySpan<float> samples, double position, float pitch, float volume)
    {
        for (var i = 0; i < block.Length; i++)
        {
            if (position >= samples.Length) return position;
            block[i] += volume * Sample(samples, position, looped: false);
            position += pitch;
        }
        return position;
    }

    private static double AddLooped(Span<float> block, ReadOnlySpan<float> samples, double position, float pitch,
        float fromVolume, float toVolume)
    {
        var step = (toVolume - fromVolume) / block.Length;
        if (fromVolume == 0f && toVolume == 0f)
            return (position + pitch * (double)block.Length) % samples.Length;
        for (var i = 0; i < block.Length; i++)
        {
            block[i] += (fromVolume + step * (i + 1)) * Sample(samples, position, looped: true);
            position += pitch;
            if (position >= samples.Length) position -= samples.Length;
        }
        return position;
    }

    private static float Sample(ReadOnlySpan<float> samples, double position, bool looped)
    {
        var index = (int)position;
        var fraction = (float)(position - index);
        var next = index + 1;
        var b = next < samples.Length ? samples[next] : looped ? samples[0] : 0f;
        return samples[index] + (b - samples[index]) * fraction;
    }

    private struct OneShot(AudioClip clip, float volume, float pitch, long startedAt)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public readonly float Pitch = pitch;
        public readonly long StartedAt = startedAt;
        public double Position;
    }
}
