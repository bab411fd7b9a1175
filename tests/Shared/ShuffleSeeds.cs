namespace Squeaky.Tests;

/// <summary>
/// The seeds of the hook-order shuffle that every test of "the same result whatever the hook order" runs under, so
/// the whole suite tries the same orders.
/// </summary>
public static class ShuffleSeeds
{
    public static TheoryData<ulong> All { get; } = [1, 2, 3, 4, 5, 6];
}
