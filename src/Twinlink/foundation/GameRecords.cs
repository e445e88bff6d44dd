using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// The records of finished games over <see cref="Settings.Store"/>, and the lists the records screen shows.
/// A store that keeps no records of its own (a stand-in) gets them kept in memory here for the run.
/// </summary>
public static class GameRecords
{
    /// <summary>How many best games the records screen lists per mode and board.</summary>
    public const int TopCount = 10;

    /// <summary>How many of the latest scores its chart draws.</summary>
    public const int ChartCount = 50;

    private static MemoryPrefsStore fallback = new();

    static GameRecords() => GameHost.RegisterSingletonReset(Reset);

    private static void Reset() => fallback = new MemoryPrefsStore();

    private static IGameRecordStore Store => Settings.Store as IGameRecordStore ?? fallback;

    /// <summary>Every record, earliest first.</summary>
    public static IReadOnlyList<GameRecord> All => Store.Records;

    /// <summary>Keeps a finished game's record; false when that game is already recorded.</summary>
    public static bool Add(GameRecord record)
    {
        var added = Store.AddRecord(record);
        if (added)
            Log.Info($"game recorded: mode {record.Mode}, board {record.Board}, score {record.Score}, {record.LevelsCleared} boards cleared, {record.PlaySeconds} s");
        return added;
    }

    public static GameProgress? ReadProgress(int slot) => Store.ReadProgress(slot);

    public static void WriteProgress(int slot, GameProgress progress) => Store.WriteProgress(slot, progress);

    /// <summary>The records of one mode and board, earliest first.</summary>
    public static IEnumerable<GameRecord> Of(int mode, int board) => All.Where(r => r.Mode == mode && r.Board == board);

    /// <summary>
    /// The best <paramref name="count"/> games of a mode and board, highest score first; of equal scores the
    /// earlier game comes first, so a later game must beat a score to pass it.
    /// </summary>
    public static IReadOnlyList<GameRecord> Top(int mode, int board, int count = TopCount) =>
        Of(mode, board).OrderByDescending(r => r.Score).ThenBy(r => r.Sequence).Take(count).ToList();

    /// <summary>The latest <paramref name="count"/> games of a mode and board, earliest first.</summary>
    public static IReadOnlyList<GameRecord> Latest(int mode, int board, int count = ChartCount)
    {
        var all = Of(mode, board).ToList();
        return all.Skip(Math.Max(0, all.Count - count)).ToList();
    }

    /// <summary>The 1-based place of <paramref name="record"/> among its mode's and board's games, in the order of <see cref="Top"/>.</summary>
    public static int RankOf(GameRecord record) =>
        1 + Of(record.Mode, record.Board).Count(r => r.Score > record.Score || (r.Score == record.Score && r.Sequence < record.Sequence));
}
