namespace Squeaky.Platform.Input;

/// <summary>The few keys the game and its tools listen to.</summary>
[Flags]
public enum KeySet
{
    None = 0,
    Escape = 1,
    Enter = 2,
    F3 = 4,
    F12 = 8,
    Space = 16,
}
