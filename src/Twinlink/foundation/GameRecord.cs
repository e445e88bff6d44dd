namespace Twinlink.Foundation;

/// <summary>
/// One finished game as the records keep it: its mode and board (the stored <c>GameMode</c> and
/// <c>DifficultLevel</c> values), the score reached, the boards cleared, the seconds played and when it
/// ended (UTC). <see cref="GameId"/> names the game, so the same game is never recorded twice;
/// <see cref="Sequence"/> is the order of entry, given by the store.
/// </summary>
public sealed record GameRecord(
    string GameId,
    int Mode,
    int Board,
    int Score,
    int LevelsCleared,
    int PlaySeconds,
    DateTime EndedUtc)
{
    /// <summary>Order of entry: larger is later. Set by the store that keeps the record.</summary>
    public long Sequence { get; init; }

    /// <summary>Why a record read back cannot be used, or null when it can.</summary>
    public static string? FindProblem(string? gameId, long mode, long board, long score, long levels, long seconds)
    {
        if (string.IsNullOrEmpty(gameId))
            return "no game id";
        if (mode is < 0 or > 3)
            return "mode " + mode;
        if (board is < 0 or > 1)
            return "board " + board;
        if (score is < 0 or > int.MaxValue)
            return "score " + score;
        if (levels is < 0 or > int.MaxValue)
            return "levels " + levels;
        if (seconds is < 0 or > int.MaxValue)
            return "seconds " + seconds;
        return null;
    }
}
