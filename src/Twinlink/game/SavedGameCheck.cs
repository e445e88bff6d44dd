using Twinlink.Board;

namespace Twinlink.Game;

/// <summary>
/// Decides whether a saved game can be resumed as it stands. A record that a game of the other
/// difficulty wrote, a damaged board or impossible counters would leave the player on a board that
/// cannot be played, so such a record starts a fresh game instead.
/// </summary>
public static class SavedGameCheck
{
    public const int MinLevel = 1;
    public const int MaxLevel = 5;

    /// <summary>The highest kind a board can hold (generation draws 1..30).</summary>
    public const int MaxKind = Consts.tileKindCount - 2;

    /// <summary>Why the record cannot be resumed on a <paramref name="row"/> x <paramref name="col"/> board, or null when it can.</summary>
    public static string? FindProblem(int level, int score, int remainTime, int searchNum, int shuffeNum,
        int pairNum, int timeNum, int[] matrix, int row, int col)
    {
        if (matrix.Length == 0)
            return "no board saved";
        if (matrix.Length != row * col)
            return "board of " + matrix.Length + " cells, expected " + row * col;
        if (level < MinLevel || level > MaxLevel)
            return "level " + level + " outside " + MinLevel + ".." + MaxLevel;
        if (score < 0 || remainTime < 0 || searchNum < 0 || shuffeNum < 0 || pairNum < 0 || timeNum < 0)
            return "negative counter";

        var counts = new int[MaxKind + 1];
        var tiles = 0;
        for (var i = 0; i < row; i++)
            for (var j = 0; j < col; j++)
            {
                var kind = matrix[i * col + j];
                if (kind == Consts.NotBarrier)
                    continue;
                if (i == 0 || j == 0 || i == row - 1 || j == col - 1)
                    return "tile on the border at (" + i + "," + j + ")";
                if (kind < 1 || kind > MaxKind)
                    return "kind " + kind + " outside 1.." + MaxKind;
                counts[kind]++;
                tiles++;
            }

        if (tiles != 2 * pairNum)
            return "pair count " + pairNum + " but " + tiles + " tiles";
        for (var kind = 1; kind <= MaxKind; kind++)
            if (counts[kind] % 2 != 0)
                return "odd number of tiles of kind " + kind;
        return null;
    }
}
