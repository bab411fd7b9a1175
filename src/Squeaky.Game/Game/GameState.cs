/// <summary>The phases of play; the game manager owns the current one.</summary>
public enum GameState
{
    None = 0,
    Home = 1,
    InGame = 2,
    EndWin = 3,
    EndLose = 4,
}
