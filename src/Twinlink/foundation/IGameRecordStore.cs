namespace Twinlink.Foundation;

/// <summary>
/// A store that also keeps the records of finished games, beside and apart from its key-value pairs.
/// Records are only added, never changed; a damaged records table costs the records, never the game.
/// </summary>
public interface IGameRecordStore
{
    /// <summary>Every record kept, in the order of entry (earliest first).</summary>
    IReadOnlyList<GameRecord> Records { get; }

    /// <summary>
    /// Keeps <paramref name="record"/> as the latest entry, or does nothing and returns false when a record
    /// of the same game is already kept. A record that cannot be written to disk is kept for this run.
    /// </summary>
    bool AddRecord(GameRecord record);

    /// <summary>What the records need of the unfinished game in save slot <paramref name="slot"/>, or null when none was kept.</summary>
    GameProgress? ReadProgress(int slot);

    /// <summary>Keeps the unfinished game's progress for its slot, beside the slot's saved game.</summary>
    void WriteProgress(int slot, GameProgress progress);

    /// <summary>
    /// As <see cref="IPrefsStore.Batch"/>, with the slot's progress written in the same transaction, so the
    /// saved game and its progress never disagree after a crash. Progress that cannot be written costs the
    /// records only: the batch is stored all the same.
    /// </summary>
    void BatchWithProgress(Action<IPrefsWriter> write, int slot, GameProgress progress);
}

/// <summary>
/// What a game's record needs beyond its saved game: which game it is, the boards it has cleared and the
/// seconds it has been played, kept per save slot while the game is unfinished.
/// </summary>
public sealed record GameProgress(string GameId, int LevelsCleared, int PlaySeconds);
