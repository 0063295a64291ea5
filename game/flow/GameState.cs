/// <summary>State of the current level, held by <see cref="GameScene.curGameState"/>.</summary>
public enum GameState
{
    None = 0,
    Gameing = 1,
    Settlement = 2,
    Defeate = 3,
    Hall = 4,
}
