namespace Twinlink.Foundation;

/// <summary>
/// The record of one game in a save slot, as written by the game manager when the player leaves or the
/// application is paused or quits. <see cref="Matrix"/> is the whole board, border included, row by row.
/// </summary>
public sealed record SavedGameRecord(
    int GameMode,
    int DifficultLevel,
    int Level,
    int Score,
    int RemainTime,
    int SearchNum,
    int ShuffeNum,
    int PairNum,
    int TimeNum,
    int[] Matrix);
