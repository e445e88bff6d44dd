/*
 * Starts a game by filling the clock once from the mode's match length, then ticks it every frame
 * while removed pairs add score.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>One clock for the whole game; cleared boards keep the time that is left.</summary>
public class SurvivalModeManager : GameManager
{
    public override void Initialize(IReadOnlyDictionary<string, object?> options, Component? gameScene)
    {
        // Sets matchTime, 480 seconds on the normal board or 720 on the hard one, which the
        // StartGame state later copies into remainTime.
        StartingCounters.Set(this, GameMode.Survival, ReadDifficulty(options));
        base.Initialize(options, gameScene);
    }

    public override void NewGame() => MakeBoard();

    public override void DoPair(Cell cell1, Cell cell2)
    {
        base.DoPair(cell1, cell2);
        AddScore(increaseScore);
    }

    public override void CheckGameState() => CheckBoardEndingAtOnce();

    public override void StateMachineEnter_StartGame(GameState previous, object? options)
    {
        level = 0;
        remainTime = matchTime;
        NewGame();
        // If the game is already over once NewGame returns, no next level is requested.
        if (!IsGameOver)
            RequestState(GameState.CreateNextLevel);
    }

    public override bool HasClock => true;

    public override void Update()
    {
        base.Update();
        TickClock();
    }
}
