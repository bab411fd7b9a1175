namespace Squeaky.Platform.Input;

/// <summary>The keys the game and its tools listen to.</summary>
[Flags]
public enum KeySet
{
    None = 0,
    Escape = 1 << 0,
    Enter = 1 << 1,
    F3 = 1 << 2,
    F12 = 1 << 3,
    Space = 1 << 4,
    Tab = 1 << 5,
    Up = 1 << 6,
    Down = 1 << 7,
    Left = 1 << 8,
    Right = 1 << 9,
    W = 1 << 10,
    A = 1 << 11,
    S = 1 << 12,
    D = 1 << 13,
    P = 1 << 14,
    Shift = 1 << 15,
}
