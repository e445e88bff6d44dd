using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>No clock; every 8000 points collected earn a free shuffle, and the bar shows the progress.</summary>
public class LeisureModeManager : GameManager
{
    /// <summary>Points collected toward the next free shuffle.</summary>
    public int balancePoint;

    public override void Initialize(IReadOnlyDictionary<string, object?> options, Component? gameScene)
    {
        StartingCounters.Set(this, GameMode.Leisure, ReadDifficulty(options));
        base.Initialize(options, gameScene);
    }

    public override void NewGame() => MakeBoard();

    public override void DoPair(Cell cell1, Cell cell2)
    {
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
}
