using Squeaky.Platform.Scene;

namespace Squeaky.Desktop.Running;

/// <summary>The game state as tools show it, read without the access point's error when no manager exists.</summary>
internal static class GameStatus
{
    public static GameState State(World world)
    {
        using var current = world.MakeCurrent();
        return world.FindFirst<GameManager>() is null ? GameState.None : GameManager.CurrentState;
    }

    public static string Describe(World world) => State(world).ToString();
}
