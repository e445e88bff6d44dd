/*
 * Plays against a clock that each new board refills, while joined pairs score and a stuck board
 * without shuffles loses at once.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>Every board comes with a full clock.</summary>
public class ChallengeModeManager : GameManager
{
    public override void Initialize(IReadOnlyDictionary<string, object?> options, Component? gameScene)
    {
        // Must come first: the base call requests the state that starts play or loads saved
        // counters.
        StartingCounters.Set(this, GameMode.Challenge, ReadDifficulty(options));
        base.Initialize(options, gameScene);
    }

    public override void NewGame()
    {
        MakeBoard();
        remainTime = matchTime;
    }

    public override void DoPair(Cell cell1, Cell cell2)
    {
        base.DoPair(cell1, cell2);
        AddScore(increaseScore);
    }

    public override void CheckGameState() => CheckBoardEndingAtOnce();

    public override bool HasClock => true;

    public override void Update()
    {
        base.Update();
        // Ignores the state, so time also runs during the reshuffle notice.
        TickClock();
    }
}
