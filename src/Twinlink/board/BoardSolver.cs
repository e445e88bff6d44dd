using System.Numerics;

namespace Twinlink.Board;

/// <summary>
/// Decides whether a board can be cleared without a reshuffle under a collapse strategy, and how: a
/// depth-first search over the orders of joinable pairs, using the path finder for every join and the
/// strategy's own collapse for every removal, with every position it has proved hopeless remembered by
/// its Zobrist hash so that no position is searched twice. A bound on the positions expanded keeps it
/// from running away on hard boards; past it the answer is Unknown.
/// An instance reuses its buffers between calls and is not safe to share between threads.
/// </summary>
public sealed class BoardSolver
{
    /// <summary>
    /// The bound a search uses unless told otherwise. Expanding a position of a full hard board
    /// costs a few microseconds, so the bound keeps one search within a few tens of milliseconds.
    /// </summary>
    public const int DefaultNodeBudget = 4_000;

    /// <summary>Kinds in play: the board view folds kinds above this into 1..12 (kind - 18) when it builds the tiles.</summary>
    public const int PlayedKinds = 18;

    // Positions the first round may expand; each later round may expand twice as many as the one before.
    private const int FirstRoundNodes = 64;

    // Kinds with at most this many tiles are tried for being paired off whole (a few hundred pairings at most).
    private const int MaxMatchedKind = 8;

    private readonly HashSet<ulong> hopeless = new();
    private readonly List<int> line = new();
    private readonly int[] partners = new int[MaxMatchedKind];
    private readonly int[] matched = new int[MaxMatchedKind / 2];

    private int rows;
    private int cols;
    private int kinds;
    private int interior;
    private int[,] work = new int[0, 0];
    private int[][,] saved = [];
    private int[][] moves = [];
    private Cell[] cellAt = [];
    private ulong[] zobrist = [];
    private int[] tilesOfKind = [];
    private int[] countOfKind = [];
    private IGameStrategy? strategy;
    private bool removalOnly;
    private int nodes;
    private int budget;
    private int roundEnd;
    private bool outOfRound;
    private int shuffle;

    /// <summary>
    /// Searches <paramref name="matrix"/> (read only; the search works on a copy) under
    /// <paramref name="strategy"/>; null means the pair just vanishes, as for a level without a strategy.
    /// With <paramref name="foldKinds"/> kinds above <see cref="PlayedKinds"/> are first folded as the board
    /// view folds them, so the board is solved as it will be played. At most <paramref name="nodeBudget"/>
    /// positions are expanded.
    /// </summary>
    public SolverResult Solve(int[,] matrix, IGameStrategy? strategy, int nodeBudget = DefaultNodeBudget, bool foldKinds = false)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        ArgumentOutOfRangeException.ThrowIfNegative(nodeBudget);
        var tiles = Load(matrix, foldKinds, out var evenKinds);
        if (!evenKinds)
            return new SolverResult(SolverAnswer.No, [], 0);

        this.strategy = strategy;
        // Without a collapse, removing tiles only ever opens paths; the search leans on that below.
        removalOnly = strategy is null or NormalStrategy;
        budget = nodeBudget;
        nodes = 0;
        hopeless.Clear();
        line.Clear();

        // A depth-first search that goes wrong near the top can spend any bound in one hopeless subtree,
        // while most boards have many ways through. So the search restarts with growing caps and a new
        // order of moves each time; positions proved hopeless stay proved, so no round repeats that work.
        var start = (int[,])work.Clone();
        shuffle = 0;
        for (var cap = FirstRoundNodes; ; cap *= 2)
        {
            roundEnd = Math.Min(budget, nodes + cap);
            outOfRound = false;
            if (Search(0, tiles))
                return new SolverResult(SolverAnswer.Yes, Plan(), nodes);
            // A round that ran to its end without a cut searched everything: the board cannot be cleared.
            if (!outOfRound)
                return new SolverResult(SolverAnswer.No, [], nodes);
            if (nodes >= budget)
                return new SolverResult(SolverAnswer.Unknown, [], nodes);
            Array.Copy(start, work, work.Length);
            line.Clear();
            shuffle++;
        }
    }

    /// <summary>As <see cref="Solve(int[,], IGameStrategy?, int, bool)"/> for a strategy value.</summary>
    public SolverResult Solve(int[,] matrix, GameStrategy strategy, int nodeBudget = DefaultNodeBudget, bool foldKinds = false) =>
        Solve(matrix, StrategyFactory.CreateInstance(strategy), nodeBudget, foldKinds);

    // True when the work board can be emptied from here; the pairs taken are on `line`.
    private bool Search(int depth, int tiles)
    {
        if (tiles == 0)
            return true;
        var hash = Hash();
        if (hopeless.Contains(hash))
            return false;
        if (nodes >= roundEnd)
        {
            outOfRound = true;
            return false;
        }
        nodes++;

        var count = ListMoves(depth, out var forced);
        if (forced)
        {
            // Taken as one step: no other move needs trying, and the caller restores the board.
            var pairs = moves[depth];
            for (var m = 0; m < count; m++)
            {
                Remove(pairs[m]);
                line.Add(pairs[m]);
            }
            if (Search(depth + 1, tiles - 2 * count))
                return true;
            line.RemoveRange(line.Count - count, count);
            if (outOfRound)
                return false;
        }
        else if (count > 0)
        {
            if (shuffle > 0 && count > 1)
                Shuffle(moves[depth], count, hash);
            var board = saved[depth];
            Array.Copy(work, board, work.Length);
            var buffer = moves[depth];
            for (var m = 0; m < count; m++)
            {
                Remove(buffer[m]);
                line.Add(buffer[m]);
                if (Search(depth + 1, tiles - 2))
                    return true;
                line.RemoveAt(line.Count - 1);
                if (outOfRound)
                    return false;
                Array.Copy(board, work, work.Length);
            }
        }
        // Only a position searched to the end is hopeless; one cut short by the bound is not remembered.
        hopeless.Add(hash);
        return false;
    }

    // Removes a pair as the level would: the strategy empties the two cells and collapses the board.
    private void Remove(int move)
    {
        var cell1 = cellAt[move >> 16];
        var cell2 = cellAt[move & 0xFFFF];
        if (strategy is null)
        {
            work[cell1.row, cell1.col] = Consts.NotBarrier;
            work[cell2.row, cell2.col] = Consts.NotBarrier;
        }
        else
            strategy.DoPair(work, cell1, cell2);
    }

    // Fills moves[depth] with the joinable pairs of the work board, best first, and returns how many.
    // forced is true when the pairs listed are to be taken together, with no alternative to try.
    //
    // Without a collapse, removing tiles only ever opens paths. So when every tile of a kind can be paired
    // off by pairs joinable now, taking all those pairs at once is safe: in any order that clears the board,
    // moving that kind's removals to the front leaves every later join open, with more cells empty. A kind
    // down to two joinable tiles is the commonest case.
    private int ListMoves(int depth, out bool forced)
    {
        forced = false;
        Array.Clear(countOfKind, 0, kinds + 1);
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
            {
                var kind = work[i, j];
                if (kind != Consts.NotBarrier)
                    tilesOfKind[kind * interior + countOfKind[kind]++] = i * cols + j;
            }
        }

        var buffer = moves[depth];
        var count = 0;
        // A kind down to its last two tiles leaves no choice of partner, so its pair goes first.
        for (var kind = 1; kind <= kinds; kind++)
        {
            if (countOfKind[kind] != 2)
                continue;
            var a = tilesOfKind[kind * interior];
            var b = tilesOfKind[kind * interior + 1];
            if (!Joinable(a, b))
                continue;
            if (removalOnly)
            {
                buffer[0] = (a << 16) | b;
                forced = true;
                return 1;
            }
            buffer[count++] = (a << 16) | b;
        }
        for (var kind = 1; kind <= kinds; kind++)
        {
            var n = countOfKind[kind];
            if (n < 4)
                continue;
            var first = kind * interior;
            var matchable = removalOnly && n <= MaxMatchedKind;
            if (matchable)
                Array.Clear(partners, 0, n);
            for (var x = 0; x < n - 1; x++)
            {
                var a = tilesOfKind[first + x];
                for (var y = x + 1; y < n; y++)
                {
                    var b = tilesOfKind[first + y];
                    if (!Joinable(a, b))
                        continue;
                    buffer[count++] = (a << 16) | b;
                    if (matchable)
                    {
                        partners[x] |= 1 << y;
                        partners[y] |= 1 << x;
                    }
                }
            }
            if (matchable && PairOff((1 << n) - 1, 0, first))
            {
                Array.Copy(matched, buffer, n / 2);
                forced = true;
                return n / 2;
            }
        }
        return count;
    }

    // Pairs off the tiles in `free` (bits over the kind's tiles) with joinable partners; the pairs go to
    // `matched` from index `next`.
    private bool PairOff(int free, int next, int first)
    {
        if (free == 0)
            return true;
        var x = BitOperations.TrailingZeroCount(free);
        var rest = free & ~(1 << x);
        var options = partners[x] & rest;
        while (options != 0)
        {
            var y = BitOperations.TrailingZeroCount(options);
            options &= options - 1;
            matched[next] = (tilesOfKind[first + x] << 16) | tilesOfKind[first + y];
            if (PairOff(rest & ~(1 << y), next + 1, first))
                return true;
        }
        return false;
    }

    // A repeatable order for this round and position: the first round keeps the listed order.
    private void Shuffle(int[] buffer, int count, ulong hash)
    {
        var state = hash ^ ((ulong)shuffle * 0x9E3779B97F4A7C15UL);
        for (var m = count - 1; m > 0; m--)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            var k = (int)(state % (ulong)(m + 1));
            (buffer[m], buffer[k]) = (buffer[k], buffer[m]);
        }
    }

    private bool Joinable(int a, int b) => CoreGame.HasWay(work, a / cols, a % cols, b / cols, b % cols);

    private ulong Hash()
    {
        var hash = 0UL;
        var stride = kinds + 1;
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
            {
                var kind = work[i, j];
                if (kind != Consts.NotBarrier)
                    hash ^= zobrist[(i * cols + j) * stride + kind];
            }
        }
        return hash;
    }

    private List<(Cell Cell1, Cell Cell2)> Plan()
    {
        var plan = new List<(Cell, Cell)>(line.Count);
        foreach (var move in line)
        {
            var a = move >> 16;
            var b = move & 0xFFFF;
            plan.Add((new Cell(a / cols, a % cols), new Cell(b / cols, b % cols)));
        }
        return plan;
    }

    // Copies the board into the work board with its kinds renumbered 1..kinds (only equality matters to the
    // rules), sizes the buffers, and returns the number of tiles. evenKinds is false when some kind has an
    // odd number of tiles, which no order of pairs can clear.
    private int Load(int[,] matrix, bool foldKinds, out bool evenKinds)
    {
        var newRows = matrix.GetLength(0);
        var newCols = matrix.GetLength(1);
        if (newRows != rows || newCols != cols)
        {
            rows = newRows;
            cols = newCols;
            interior = Math.Max(0, (rows - 2) * (cols - 2));
            work = new int[rows, cols];
            cellAt = new Cell[rows * cols];
            for (var i = 0; i < rows; i++)
                for (var j = 0; j < cols; j++)
                    cellAt[i * cols + j] = new Cell(i, j);
            var depths = interior / 2 + 1;
            saved = new int[depths][,];
            for (var d = 0; d < depths; d++)
                saved[d] = new int[rows, cols];
            moves = new int[depths][];
        }

        Array.Clear(work);
        var numbering = new Dictionary<int, int>();
        var tiles = 0;
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
            {
                var value = matrix[i, j];
                if (value == Consts.NotBarrier)
                    continue;
                if (foldKinds && value > PlayedKinds)
                    value -= PlayedKinds;
                if (!numbering.TryGetValue(value, out var kind))
                    numbering[value] = kind = numbering.Count + 1;
                work[i, j] = kind;
                tiles++;
            }
        }
        kinds = numbering.Count;

        if (countOfKind.Length < kinds + 1)
            countOfKind = new int[kinds + 1];
        if (tilesOfKind.Length < (kinds + 1) * interior)
            tilesOfKind = new int[(kinds + 1) * interior];
        Array.Clear(countOfKind);
        for (var i = 1; i < rows - 1; i++)
            for (var j = 1; j < cols - 1; j++)
                countOfKind[work[i, j]]++;
        evenKinds = true;
        var pairs = 0;
        for (var kind = 1; kind <= kinds; kind++)
        {
            var n = countOfKind[kind];
            if (n % 2 != 0)
                evenKinds = false;
            pairs += n * (n - 1) / 2;
        }

        // A kind never gains tiles, so the first position has the most candidate pairs of any.
        for (var d = 0; d < moves.Length; d++)
        {
            if (moves[d] is null || moves[d].Length < pairs)
                moves[d] = new int[Math.Max(pairs, 16)];
        }

        var size = rows * cols * (kinds + 1);
        if (zobrist.Length < size)
            zobrist = ZobristKeys(size);
        return tiles;
    }

    // Fixed keys, so that a search is repeatable; SplitMix64 spreads consecutive states well.
    private static ulong[] ZobristKeys(int size)
    {
        var keys = new ulong[size];
        var state = 0x9E3779B97F4A7C15UL;
        for (var k = 0; k < size; k++)
        {
            state += 0x9E3779B97F4A7C15UL;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            keys[k] = z ^ (z >> 31);
        }
        return keys;
    }
}
