using System.Numerics;

namespace Squeaky.Platform.Input;

/// <summary>
/// The pointer as the game world sees it: a press that landed on UI which catches the pointer belongs to the UI,
/// so here it is never pressed, held or released and its drag moves no axis. Gameplay reads this instead of
/// remembering <see cref="InputState.PressTakenByUi"/> at every reader.
/// </summary>
public sealed class GameplayPointer
{
    private readonly InputState _input;

    internal GameplayPointer(InputState input) => _input = input;

    public bool Pressed => _input.PrimaryPressed && !_input.PressTakenByUi;

    public bool Held => _input.PrimaryHeld && !_input.PressTakenByUi;

    public bool Released => _input.PrimaryReleased && !_input.PressTakenByUi;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position => _input.PointerPosition;

    /// <summary>A drag axis as <see cref="InputState.GetAxis"/> reads it; 0 while the UI holds the press.</summary>
    public float GetAxis(string name) => _input.PressTakenByUi ? 0f : _input.GetAxis(name);
}
