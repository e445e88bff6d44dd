/*
 * Checks a running game's board against the manager's own numbers and fails with the caller's
 * label for the moment of the check. One pass over the matrix verifies the cells and counts the
 * tiles by kind; the totals are compared afterwards.
 */
using Twinlink.Game;

namespace Twinlink.Tests.Game;

/// <summary>What every board of a running game must satisfy after each move.</summary>
internal static class BoardInvariants
{
    public static void Check(GameManager manager, string when)
    {
        var matrix = manager.matrix;
        Assert.NotNull(matrix);
        var rows = matrix.GetLength(0);
        var cols = matrix.GetLength(1);
        Assert.Equal(manager.row, rows);
        Assert.Equal(manager.col, cols);
        var counts = new Dictionary<int, int>();
        var tiles = 0;
        for (var i = 0; i < rows; i++)
            for (var j = 0; j < cols; j++)
            {
                var kind = matrix[i, j];
                // The outermost ring must stay empty, so its cells are never counted as tiles.
                if (i == 0 || j == 0 || i == rows - 1 || j == cols - 1)
                {
                    if (kind != 0)
                        Assert.Fail($"{when}: border cell ({i},{j}) holds {kind}");
                    continue;
                }
                if (kind == 0)
                    continue;
                if (kind < 1 || kind > 30)
                    Assert.Fail($"{when}: kind {kind} at ({i},{j})");
                counts[kind] = counts.GetValueOrDefault(kind) + 1;
                tiles++;
            }
        // Tiles leave in pairs of one kind, so an odd count could never be cleared.
        foreach (var (kind, count) in counts)
            if (count % 2 != 0)
                Assert.Fail($"{when}: kind {kind} occurs {count} times");
        // With pairNum 60 the board must hold 120 tiles.
        if (tiles != 2 * manager.pairNum)
            Assert.Fail($"{when}: {tiles} tiles but pairNum {manager.pairNum}");
    }
}
