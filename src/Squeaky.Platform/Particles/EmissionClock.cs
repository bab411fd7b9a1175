using Squeaky.Platform.Scene;

namespace Squeaky.Platform.Particles;

/// <summary>
/// An emitter's place in its cycle. Each frame it says how many particles are born and how long ago each one
/// was born, so births between frames (a fast rate, bursts closer together than a frame) stay evenly spread.
/// </summary>
internal sealed class EmissionClock
{
    /// <summary>Keeps a looping cycle of zero length, or a repeat of zero interval, from spinning forever.</summary>
    private const float MinDuration = 0.001f;

    private const float MinRepeatInterval = 0.001f;

    /// <summary>Whole cycles one frame catches up at most.</summary>
    private const int MaxCatchUpCycles = 64;

    private float _delayLeft;
    private float _cycleTime;
    private float _rateCarry;
    private Burst[] _bursts = [];
    private int[] _burstsFired = [];

    public void Restart(float startDelay)
    {
        _delayLeft = MathF.Max(0f, startDelay);
        _cycleTime = 0f;
        _rateCarry = 0f;
        Array.Clear(_burstsFired);
    }

    /// <summary>
    /// Moves the clock on by <paramref name="deltaTime"/> and writes the age of each particle born meanwhile into
    /// <paramref name="ages"/> (births past its length are dropped). Returns how many it wrote;
    /// <paramref name="finished"/> tells that a cycle that does not loop has ended.
    /// </summary>
    public int Advance(float deltaTime, MainModule main, EmissionModule emission, WorldRandom random, Span<float> ages,
        out bool finished)
    {
        finished = false;
        TrackBursts(emission.Bursts);
        var remaining = deltaTime;
        var frameOffset = 0f;
        if (_delayLeft > 0f)
        {
            var wait = MathF.Min(_delayLeft, remaining);
            _delayLeft -= wait;
            remaining -= wait;
            frameOffset = wait;
        }
        var duration = MathF.Max(main.duration, MinDuration);
        if (main.looping) SkipLongDeadCycles(ref remaining, ref frameOffset, duration);
        var written = 0;
        while (remaining > 0f)
        {
            var untilEnd = duration - _cycleTime;
            var reachesEnd = remaining >= untilEnd;
            var span = reachesEnd ? untilEnd : remaining;
            var start = _cycleTime;
            var end = reachesEnd ? duration : start + span;
            // Age at cycle time t: the rest of the frame after it, deltaTime - (frameOffset + t - start).
            var ageAtStart = deltaTime - frameOffset;
            if (emission.enabled)
            {
                written = EmitRate(emission.rateOverTime, span, ageAtStart, ages, written);
                written = EmitBursts(start, end, ageAtStart, random, ages, written);
            }
            frameOffset += span;
            remaining -= span;
            if (!reachesEnd)
            {
                _cycleTime = end;
                break;
            }
            if (!main.looping)
            {
                _cycleTime = duration;
                finished = true;
                break;
            }
            _cycleTime = 0f;
            Array.Clear(_burstsFired);
        }
        return written;
    }

    /// <summary>
    /// A frame longer than many cycles (a stall, a huge fixed delta) would loop once per cycle, and forever once the
    /// delta is too large for a cycle to make a dent in it; the oldest whole cycles are dropped instead, as their
    /// particles would be that many cycles old.
    /// </summary>
    private void SkipLongDeadCycles(ref float remaining, ref float frameOffset, float duration)
    {
        var untilEnd = duration - _cycleTime;
        if ((remaining - untilEnd) / duration <= MaxCatchUpCycles) return;
        var kept = untilEnd + MaxCatchUpCycles * duration + (remaining - untilEnd) % duration;
        frameOffset += remaining - kept;
        remaining = kept;
    }

    private int EmitRate(float rate, float span, float ageAtStart, Span<float> ages, int written)
    {
        if (rate <= 0f) return written;
        var total = _rateCarry + rate * span;
        var births = (int)total;
        var kept = Math.Min(births, ages.Length - written);
        for (var j = 0; j < kept; j++)
        {
            // Birth j is where the running count passes the next whole number.
            var sinceStart = (j + 1 - _rateCarry) / rate;
            ages[written++] = MathF.Max(0f, ageAtStart - sinceStart);
        }
        _rateCarry = total - births;
        return written;
    }

    private int EmitBursts(float start, float end, float ageAtStart, WorldRandom random, Span<float> ages, int written)
    {
        for (var i = 0; i < _bursts.Length; i++)
        {
            ref readonly var burst = ref _bursts[i];
            var interval = MathF.Max(burst.repeatInterval, MinRepeatInterval);
            var limit = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            ref var fired = ref _burstsFired[i];
            while (fired < limit)
            {
                var at = burst.time + fired * interval;
                if (at >= end) break;
                fired++;
                // A list replaced part-way through a cycle skips the repeats that were already due.
                if (at < start) continue;
                if (burst.probability < 1f && random.Value() >= burst.probability) continue;
                var kept = Math.Min(burst.RollCount(random), ages.Length - written);
                var age = MathF.Max(0f, ageAtStart - (at - start));
                for (var k = 0; k < kept; k++) ages[written++] = age;
            }
        }
        return written;
    }

    private void TrackBursts(Burst[] bursts)
    {
        if (ReferenceEquals(bursts, _bursts)) return;
        _bursts = bursts;
        _burstsFired = new int[bursts.Length];
    }
}
