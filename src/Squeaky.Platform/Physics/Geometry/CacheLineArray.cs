using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Squeaky.Platform.Physics;

/// <summary>
/// An array of items whose size is a whole number of cache lines, each item starting on a line: an item then
/// costs exactly its own lines to load, never one more where it would straddle a border. The items sit at a fixed
/// byte offset into their storage, chosen for its address when it was made; should the collector ever move the
/// storage (it leaves large arrays in place), the items stay correct and only lose their alignment. Pinning would
/// keep it for sure, but pinned arrays cost several milliseconds per tree to allocate.
/// </summary>
internal sealed class CacheLineArray<T> where T : unmanaged
{
    private const int LineSize = 64;

    private readonly T[] _storage;
    private readonly nint _offset;

    /// <summary>An array of <paramref name="length"/> items whose contents are undefined until written.</summary>
    public unsafe CacheLineArray(int length)
    {
        if (Unsafe.SizeOf<T>() % LineSize != 0)
            throw new ArgumentException($"{typeof(T).Name} is {Unsafe.SizeOf<T>()} bytes, not whole cache lines.");
        // One item more than needed leaves room to shift the start by less than a line.
        _storage = GC.AllocateUninitializedArray<T>(length + 1);
        var address = (nint)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_storage));
        _offset = (LineSize - address % LineSize) % LineSize;
        Length = length;
    }

    public CacheLineArray(ReadOnlySpan<T> items) : this(items.Length) =>
        items.CopyTo(MemoryMarshal.CreateSpan(ref First, Length));

    public int Length { get; }

    /// <summary>The first item; the others follow it, unchecked.</summary>
    public ref T First => ref Unsafe.AddByteOffset(ref MemoryMarshal.GetArrayDataReference(_storage), _offset);

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length) throw new IndexOutOfRangeException();
            return ref Unsafe.Add(ref First, index);
        }
    }
}
