using System.Collections;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// The main mode: no clock, level after level until a stuck board finds no shuffle left; the running
/// best score is kept under "bestscore".
/// </summary>
public class TimeModeManager : GameManager
{
    /// <summary>Seconds between a stuck board without shuffles and the end of the game.</summary>
    public const float EndGameDelay = 2f;

    public static new TimeModeManager? instance;

    static TimeModeManager() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => instance = null;

    /// <summary>The hint offer shown when a hint is asked for with none left; <see cref="ClickOnExit"/> hides it.</summary>
    public GameObject? SearchPopups;

    private bool endGameStarted;

    public override void Start() => instance = this;

    public override void Initialize(IReadOnlyDictionary<string, object?> options, Component? gameScene)
    {
        StartingCounters.Set(this, GameMode.Time, ReadDifficulty(options));
        base.Initialize(options, gameScene);
    }

    public override void NewGame() => MakeBoard();

    public override void DoPair(Cell cell1, Cell cell2)
    {
        base.DoPair(cell1, cell2);
        AddScore(increaseScore);
        if (score > Settings.BestScore)
            Settings.BestScore = score;
    }

    public override void CheckGameState()
    {
        if (IsGameOver || matrix is null)
            return;
        if (pairNum <= 0)
        {
            RequestState(GameState.EndLevel);
            return;
        }
        currentPairCellIds = CoreGame.GetAvailablePair(matrix);
        if (currentPairCellIds.Count == 0)
        {
            if (ShuffeNum <= 0)
            {
                EndHopelessGame();
                return;
            }
            ShuffeNum = shuffeNum - 1;
            StartCoroutine(ResetMapWithNotice());
        }
        UpdateGuide();
    }

    /// <summary>Ends the game after <see cref="EndGameDelay"/> seconds.</summary>
    public IEnumerator EndGame()
    {
        yield return new WaitForSeconds(EndGameDelay);
        RequestState(GameState.EndGame);
    }

    /// <summary>The hint offer's close button.</summary>
    public void ClickOnExit() => SearchPopups?.SetActive(false);

    protected override void EndHopelessGame()
    {
        if (endGameStarted)
            return;
        endGameStarted = true;
        StartCoroutine(EndGame());
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
