using Twinlink.Board;
using Twinlink.Game;

namespace Twinlink.Tests.Game;

internal enum PairChoice
{
    /// <summary>The pair the game found last (what the hint would show), else the first one searched.</summary>
    Hint,

    /// <summary>The pair that leaves the most joinable pairs behind.</summary>
    Best,

    /// <summary>The pair that leaves the fewest joinable pairs behind.</summary>
    Worst,
}

/// <summary>
/// Plays a game the way the board view drives it: pick a joinable pair, request Matching, DoPair,
/// CheckGameState, and back to EnterLevel when the check left the state alone. Between moves it lets
/// the removal animation's time pass. After every move it checks the board.
/// </summary>
internal sealed class ScriptedPlayer(GameRig rig, GameManager manager)
{
    /// <summary>About the time the view's removal routine takes (0.05 s + 0.2 s + three frames).</summary>
    public const float MoveSeconds = 0.3f;

    private readonly Random shuffle = new(7);

    /// <summary>How the next pair is picked; asked before every move.</summary>
    public Func<PairChoice> Choice { get; set; } = () => PairChoice.Hint;

    public int Moves { get; private set; }
    public int LevelsCleared { get; private set; }
    public int Reshuffles { get; private set; }
    public List<int> LevelsSeen { get; } = [];

    /// <summary>Plays one pair; false when the board offers none (the game is ending).</summary>
    public bool MakeMove()
    {
        Assert.Equal(GameState.EnterLevel, manager.State);
        var pair = ChoosePair();
        if (pair is null)
            return false;
        var (cell1, cell2) = pair.Value;
        Assert.NotEmpty(CoreGame.GetWayBetweenTwoCell(manager.matrix!, cell1, cell2));

        var pairsBefore = manager.pairNum;
        manager.StateMachineChange!(GameState.Matching, null);
        manager.DoPair(cell1, cell2);
        Assert.Equal(pairsBefore - 1, manager.pairNum);
        BoardInvariants.Check(manager, "after DoPair of move " + Moves);
        rig.Host.StepSeconds(MoveSeconds);

        manager.CheckGameState();
        if (manager.State == GameState.Matching)
            manager.StateMachineChange!(GameState.EnterLevel, null);
        BoardInvariants.Check(manager, "after CheckGameState of move " + Moves);
        Moves++;
        return true;
    }

    /// <summary>Plays until the game is lost or <paramref name="maxMoves"/> pairs were played.</summary>
    public void Play(int maxMoves, Func<bool>? stop = null)
    {
        var idleSeconds = 0f;
        while (!manager.IsGameOver && Moves < maxMoves && stop?.Invoke() != true)
        {
            var state = manager.State;
            if (LevelsSeen.Count == 0 || LevelsSeen[^1] != manager.level)
                LevelsSeen.Add(manager.level);
            switch (state)
            {
                case GameState.EnterLevel:
                    if (MakeMove())
                    {
                        idleSeconds = 0;
                        continue;
                    }
                    break;
                case GameState.ResetMap:
                    Reshuffles++;
                    rig.Host.StepSeconds(GameManager.ResetMapNoticeDelay + 0.1f);
                    Assert.True(manager.IsGameOver || manager.State == GameState.EnterLevel, "the notice ends in EnterLevel, was " + manager.State);
                    BoardInvariants.Check(manager, "after a reshuffle");
                    continue;
                case GameState.EndLevel:
                    LevelsCleared++;
                    Assert.Equal(0, manager.pairNum);
                    rig.Host.StepSeconds(GameManager.NextLevelDelay + 0.1f);
                    continue;
            }
            // No pair to play: the game is on its way out (time mode waits before it ends).
            rig.Host.StepSeconds(0.5f);
            idleSeconds += 0.5f;
            Assert.True(idleSeconds < 10, "the game sat " + idleSeconds + " s in " + manager.State + " with nothing to play");
        }
    }

    private (Cell, Cell)? ChoosePair()
    {
        var matrix = manager.matrix!;
        if (Choice() == PairChoice.Hint)
        {
            foreach (var (key, value) in manager.currentPairCellIds)
            {
                var cell1 = BaseUtil.GetCellById(key, manager.row, manager.col);
                var cell2 = BaseUtil.GetCellById(value, manager.row, manager.col);
                if (CoreGame.GetWayBetweenTwoCell(matrix, cell1, cell2).Count > 0)
                    return (cell1, cell2);
            }
            foreach (var (key, value) in CoreGame.GetAvailablePair(matrix))
                return (BaseUtil.GetCellById(key, manager.row, manager.col), BaseUtil.GetCellById(value, manager.row, manager.col));
            return null;
        }

        var pairs = AllPairs(matrix);
        if (pairs.Count == 0)
            return null;
        // Worst leaves the board as poor as possible, so stuck boards (and the end of the game) come soon.
        var sign = Choice() == PairChoice.Worst ? 1 : -1;
        var best = pairs[0];
        var bestLeft = int.MaxValue;
        foreach (var pair in pairs.OrderBy(_ => shuffle.Next()).Take(12))
        {
            var copy = (int[,])matrix.Clone();
            if (manager.gameStrategy is { } strategy)
                strategy.DoPair(copy, pair.Item1, pair.Item2);
            else
            {
                copy[pair.Item1.row, pair.Item1.col] = 0;
                copy[pair.Item2.row, pair.Item2.col] = 0;
            }
            var left = sign * AllPairs(copy).Count;
            if (left < bestLeft)
            {
                bestLeft = left;
                best = pair;
            }
        }
        return best;
    }

    private static List<(Cell, Cell)> AllPairs(int[,] matrix)
    {
        var tiles = new List<Cell>();
        for (var i = 1; i < matrix.GetLength(0) - 1; i++)
            for (var j = 1; j < matrix.GetLength(1) - 1; j++)
                if (matrix[i, j] != 0)
                    tiles.Add(new Cell(i, j));
        var pairs = new List<(Cell, Cell)>();
        for (var a = 0; a < tiles.Count; a++)
            for (var b = a + 1; b < tiles.Count; b++)
                if (matrix[tiles[a].row, tiles[a].col] == matrix[tiles[b].row, tiles[b].col]
                    && CoreGame.GetWayBetweenTwoCell(matrix, tiles[a], tiles[b]).Count > 0)
                    pairs.Add((tiles[a], tiles[b]));
        return pairs;
    }
}
