namespace Twinlink.Foundation;

/// <summary>Records in memory in the order of entry, one per game id; what every records store keeps in memory.</summary>
internal sealed class GameRecordList
{
    private readonly List<GameRecord> all = [];
    private readonly HashSet<string> games = new(StringComparer.Ordinal);

    public IReadOnlyList<GameRecord> All => all;

    public bool Contains(string gameId) => games.Contains(gameId);

    /// <summary>Keeps the record after the others, numbered after the latest unless it carries a later number; false for a game already kept.</summary>
    public bool Add(GameRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!games.Add(record.GameId))
            return false;
        var next = all.Count == 0 ? 1 : all[^1].Sequence + 1;
        all.Add(record.Sequence >= next ? record : record with { Sequence = next });
        return true;
    }
}
