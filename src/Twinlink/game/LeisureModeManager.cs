using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// No clock; every 8000 points collected earn a free shuffle, and the bar shows the progress. The removed
/// pairs of the current board can be taken back one by one, until the board is reshuffled or replaced.
/// </summary>
public class LeisureModeManager : GameManager
{
    /// <summary>Points collected toward the next free shuffle.</summary>
    public int balancePoint;

    // The game as it stood before each pair removed from this board, the latest last.
    private readonly List<UndoStep> undoSteps = new();

    /// <summary>Pairs that <see cref="Undo"/> can still take back.</summary>
    public int UndoSteps => undoSteps.Count;

    /// <summary>True while play waits for a move and a pair of this board can be taken back.</summary>
    public bool CanUndo => undoSteps.Count > 0 && matrix is not null && !IsGameOver && State == GameState.EnterLevel;

    public override void Initialize(IReadOnlyDictionary<string, object?> options, Component? gameScene)
    {
        StartingCounters.Set(this, GameMode.Leisure, ReadDifficulty(options));
        base.Initialize(options, gameScene);
    }

    public override void NewGame()
    {
        undoSteps.Clear();
        MakeBoard();
    }

    public override void DoPair(Cell cell1, Cell cell2)
    {
        if (matrix is not null)
        {
            undoSteps.Add(new UndoStep((int[,])matrix.Clone(), new Dictionary<int, int>(currentPairCellIds), score, balancePoint,
                pairNum, ShuffeNum, SearchNum, TimeNum));
        }
        base.DoPair(cell1, cell2);
        AddScore(increaseScore);
        balancePoint = Saturating.Add(balancePoint, increaseScore);
        if (balancePoint >= Consts.neededScoreNumToExchange)
        {
            balancePoint -= Consts.neededScoreNumToExchange;
            ShuffeNum = Saturating.Add(shuffeNum, 1);
        }
        mapUI?.UpdateCountDownBar((float)balancePoint / Consts.neededScoreNumToExchange);
    }

    public override void CheckGameState() => CheckBoardEndingAtOnce();

    /// <summary>
    /// Takes back the last removed pair: the board as it was before it (the collapse undone too), the pair
    /// offered as the hint, the score, the free-shuffle progress and the counters; then the view follows and
    /// the game is saved. False, with
    /// nothing changed, when <see cref="CanUndo"/> is false.
    /// </summary>
    public bool Undo()
    {
        if (!CanUndo)
            return false;
        var step = undoSteps[^1];
        undoSteps.RemoveAt(undoSteps.Count - 1);

        // Into the same array: the view holds it too.
        Array.Copy(step.Board, matrix!, step.Board.Length);
        score = step.Score;
        balancePoint = step.BalancePoint;
        pairNum = step.PairNum;
        ShuffeNum = step.Shuffles;
        SearchNum = step.Searches;
        TimeNum = step.Times;
        currentPairCellIds = step.Pair;

        mapUI?.RefreshBoard();
        mapUI?.UpdateCountDownBar((float)balancePoint / Consts.neededScoreNumToExchange);
        UpdateGuide();
        SaveGame();
        return true;
    }

    // Exchanged kinds make the earlier boards unreachable; their pairs are not given back.
    protected override void OnReshuffle() => undoSteps.Clear();

    private sealed record UndoStep(int[,] Board, Dictionary<int, int> Pair, int Score, int BalancePoint, int PairNum, int Shuffles, int Searches, int Times);
}
