/// <summary>The state of the game as the mode manager's events leave it.</summary>
public enum GameState
{
    START = 0,
    PAUSE = 1,
    OVER = 2,
    LOSE = 3,
}
