/// <summary>The three states of the game-state machine.</summary>
public enum GameState
{
    LOBBY = 0,
    IN_GAME = 1,
    END_GAME = 2,
}

/// <summary>How a level ended, or that it has not ended yet.</summary>
public enum LevelResult
{
    NotDecided = 0,
    Win = 1,
    Lose = 2,
}
