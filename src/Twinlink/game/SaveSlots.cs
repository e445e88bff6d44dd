namespace Twinlink.Game;

/// <summary>
/// Which save slot (<see cref="Foundation.Settings.SaveMode"/>) holds the game of a mode on a board: every
/// mode and board has its own, so one game never overwrites another. Time mode keeps slots 0 and 1.
/// </summary>
public static class SaveSlots
{
    /// <summary>Slots of every mode and board together (0 to 7).</summary>
    public const int Count = 8;

    public static int Of(GameMode mode, DifficultLevel difficulty)
    {
        var first = mode switch
        {
            GameMode.Time => 0,
            GameMode.Leisure => 2,
            GameMode.Challenge => 4,
            GameMode.Survival => 6,
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "no such mode"),
        };
        return first + (difficulty == DifficultLevel.Hard ? 1 : 0);
    }
}
