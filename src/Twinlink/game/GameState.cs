namespace Twinlink.Game;

/// <summary>The states a game runs through; the board takes taps only in <see cref="EnterLevel"/>.</summary>
public enum GameState
{
    Entry = 0,
    LoadSavedGame = 1,
    StartGame = 2,
    EnterLevel = 3,
    EndLevel = 4,
    Matching = 5,
    ResetMap = 6,
    CreateNextLevel = 7,
    EndGame = 8,
}
