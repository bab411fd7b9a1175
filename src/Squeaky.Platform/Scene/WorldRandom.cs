namespace Squeaky.Platform.Scene;

/// <summary>
/// A small, fast, repeatable random source (PCG32). The world owns one; consumers that must not depend on the
/// order in which others draw take a stream of their own with <see cref="Fork"/>.
/// </summary>
public sealed class WorldRandom
{
    private ulong _state;
    private readonly ulong _increment;

    public WorldRandom(ulong seed, ulong stream = 0)
    {
        _increment = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        var old = _state;
        _state = old * 6364136223846793005UL + _increment;
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << (-rot & 31));
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A uniform float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextUInt() % (uint)(max - min));

    /// <summary>An independent stream named by <paramref name="name"/>, derived from the world's seed only.</summary>
    public static WorldRandom Fork(ulong seed, string name)
    {
        var hash = 14695981039346656037UL;
        foreach (var ch in name)
        {
            hash ^= ch;
            hash *= 1099511628211UL;
        }
        return new WorldRandom(seed ^ hash, hash);
    }

    /// <summary>Shuffles in place (Fisher-Yates).</summary>
    public void Shuffle<T>(List<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = (int)(NextUInt() % (uint)(i + 1));
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
