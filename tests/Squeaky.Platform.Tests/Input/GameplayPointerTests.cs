/*
 * Drives a scripted pointer through press, drag, release and one idle frame, and records what
 * gameplay sees after each. The same script runs on and off a UI button: off it, gameplay sees the
 * whole gesture; on it, the button gets the click and gameplay sees nothing.
 */
using System.Numerics;
using Squeaky.Platform.Input;
using Squeaky.Platform.Tests.UI;

namespace Squeaky.Platform.Tests.Input;

public sealed class GameplayPointerTests
{
    private static readonly Vector2 OnButton = new(270f, 480f);
    private static readonly Vector2 OffButton = new(270f, 100f);

    /// <summary>
    /// Packs one frame into text: "-H- 4" means held only, with a drag of 4.
    /// </summary>
    private static string Read(GameplayPointer pointer) =>
        $"{(pointer.Pressed ? "P" : "-")}{(pointer.Held ? "H" : "-")}{(pointer.Released ? "R" : "-")} {pointer.GetAxis(InputState.HorizontalDragAxis):0.#}";

    [Theory]
    [InlineData(false, new[] { "PH- 0", "-H- 4", "--R 0", "--- 0" })]
    [InlineData(true, new[] { "--- 0", "--- 0", "--- 0", "--- 0" })]
    public void A_press_the_ui_took_is_never_pressed_held_released_or_dragged_for_gameplay(bool onUi, string[] expected)
    {
        using var scene = new UiScene();
        var clicks = new List<string>();
        scene.AddButton(scene.AddCanvas("Canvas"), "Start", OnButton, new Vector2(200f, 100f), clicks);
        var from = onUi ? OnButton : OffButton;
        // Settles the pointer at its start first, so this move is not counted as drag later.
        scene.Host.Pointer.Move(from);
        scene.Frames(1);
        var seen = new List<string>();

        scene.Host.Pointer.Press(from);
        scene.Frames(1);
        seen.Add(Read(scene.World.Input.Gameplay));
        scene.Host.Pointer.Move(from + new Vector2(40f, 0f));
        scene.Frames(1);
        seen.Add(Read(scene.World.Input.Gameplay));
        scene.Host.Pointer.Release(from + new Vector2(40f, 0f));
        scene.Frames(1);
        seen.Add(Read(scene.World.Input.Gameplay));
        scene.Frames(1);
        seen.Add(Read(scene.World.Input.Gameplay));

        Assert.Equal(expected, seen);
        Assert.Equal(onUi ? ["Start"] : [], clicks);
        // Position is still reported when the UI took the press.
        Assert.Equal(from + new Vector2(40f, 0f), scene.World.Input.Gameplay.Position);
    }
}
