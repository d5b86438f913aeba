/*
 * LevelManager moves to Win or GameOver only from Started.
 */
namespace Redline;

public enum GameState { NotStarted = 0, Started = 1, GameOver = 2, Win = 3 }
