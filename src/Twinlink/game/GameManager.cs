using System.Collections;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Game;

/// <summary>
/// Runs one game on a game screen, from its start or resumption to its end, through the states of
/// <see cref="GameState"/>. The four mode managers derive from it. Everything that draws or sounds is
/// optional: without a view, panels, sound holder or ads the same game runs headless.
/// </summary>
public class GameManager : Component
{
    /// <summary>Seconds a level end waits before the next board when no level-complete panel is set.</summary>
    public const float NextLevelDelay = 2f;

    /// <summary>Seconds the board shows the reshuffle notice before it is reshuffled.</summary>
    public const float ResetMapNoticeDelay = 2f;

    public static GameManager? instance;

    static GameManager() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => instance = null;

    public int[,]? matrix;
    public IMapView? mapUI;
    public int notBarrier = Consts.NotBarrier;
    public int pairNum;
    public float remainTime;
    public Dictionary<int, int> currentPairCellIds = new();
    public int level = 1;

    /// <summary>The last level of the cycle; after it the game goes back to level 1.</summary>
    public const int LastLevel = 5;
    public int score;
    public IGameStrategy? gameStrategy;
    public CustomFSMManager<GameState>? fsm;
    public StateMachineChangeDelegate<GameState>? StateMachineChange;
    public int row = 10;
    public int col = 16;
    public GameMode gameMode;
    public DifficultLevel difficultLevel;
    public bool isPause;
    public bool isSavedGame;
    public int increaseScore = 2;
    public Component? gameScene;
    public float matchTime;

    /// <summary>
    /// The panel shown when a board is cleared; its button calls <see cref="ClickOnNext"/>. When it is
    /// not set (headless, or a screen without one) the next board starts by itself after
    /// <see cref="NextLevelDelay"/> seconds.
    /// </summary>
    public GameObject? levelCompletepanel;

    private int shuffeCount;
    private int searchCount;
    private int timeCount;
    private bool gameOver;
    private BoardSolver? solver;

    /// <summary>The solver's bound for each deal when only clearable deals are wanted.</summary>
    internal int dealNodeBudget = BoardSolver.DefaultNodeBudget;

    // From the start of a stuck board's notice, whose shuffle is already spent, until its reshuffle runs.
    private bool reshuffleOwed;

    // What the game's record needs beyond its saved game: which game this is, the boards it has cleared
    // and the seconds it has been played, kept beside the slot's saved game.
    private string gameId = "";
    private int levelsCleared;
    private float playSeconds;

    // A new game to be offered for resuming: its first record sets HAS_SAVE in the same transaction, so a
    // kill before that record cannot leave the flag over the previous (perhaps lost) game's record.
    private bool offerOnFirstSave;

    // The save slot selected when the game started. Another game's screen may select its own slot before
    // this one has ended, and what this game saves as it ends must not land in that slot.
    private int saveSlot;

    public int shuffeNum => shuffeCount;

    public int searchNum => searchCount;

    public int timeNum => timeCount;

    public int ShuffeNum
    {
        get => shuffeCount;
        set
        {
            shuffeCount = value;
            EventDispatcher.Instance.Dispatch(EventType.SHUFFE_CHANGE, value);
        }
    }

    public int SearchNum
    {
        get => searchCount;
        set
        {
            searchCount = value;
            EventDispatcher.Instance.Dispatch(EventType.SEARCH_CHANGE, value);
        }
    }

    public int TimeNum
    {
        get => timeCount;
        set
        {
            timeCount = value;
            EventDispatcher.Instance.Dispatch(EventType.TIME_CHANGE, value);
        }
    }

    /// <summary>The current state as a <see cref="GameState"/>; Entry before the game is initialized.</summary>
    public GameState State => fsm?.CurrentState ?? GameState.Entry;

    /// <summary>True once the game has been lost; the clocks stop and nothing ends it again.</summary>
    public bool IsGameOver => gameOver;

    /// <summary>True for a mode whose clock runs down while it is played (and stands still while paused).</summary>
    public virtual bool HasClock => false;

    /// <summary>The open screen's manager: the remembered one while it lives, else the first active one found.</summary>
    public static GameManager? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
                instance = FindObjectOfType<GameManager>();
            return instance;
        }
    }

    public override void Awake()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
    }

    /// <summary>Boards cleared in this game, over every level and resumption.</summary>
    public int LevelsCleared => levelsCleared;

    /// <summary>Seconds this game has been played: only while it waits for a move or plays one, not paused, not over.</summary>
    public float PlaySeconds => playSeconds;

    public override void Update()
    {
        if (fsm is not null && !gameOver && !isPause && State is GameState.EnterLevel or GameState.Matching or GameState.ResetMap)
            playSeconds += Time.DeltaTime;
        fsm?.Update(Time.DeltaTime);
    }

    public virtual void Initialize(IReadOnlyDictionary<string, object?> options, Component? gameScene)
    {
        this.gameScene = gameScene;
        difficultLevel = ReadOption(options, "difficultLevel", DifficultLevel.Normal);
        gameMode = ReadOption(options, "gameMode", GameMode.Time);
        isSavedGame = ReadOption(options, "isSavedGame", false);
        offerOnFirstSave = !isSavedGame && ReadOption(options, "offerResume", false);
        saveSlot = Settings.SaveMode;
        SetupRowColOfBoard(difficultLevel);

        fsm = new CustomFSMManager<GameState>();
        fsm.Initialize(this, false);
        StateMachineChange = fsm.StateMachineChange;
        if (!isSavedGame)
            BeginNewGame(replacesSlotGame: true);

        StateMachineChange(isSavedGame ? GameState.LoadSavedGame : GameState.StartGame, null);
    }

    public void SetupRowColOfBoard(DifficultLevel difficultLevel)
    {
        switch (difficultLevel)
        {
            case DifficultLevel.Normal:
                row = 7;
                col = 12;
                break;
            case DifficultLevel.Hard:
                row = 12;
                col = 10;
                break;
        }
    }

    /// <summary>Makes the board of the current level; the base also restarts the clock.</summary>
    public virtual void NewGame()
    {
        MakeBoard(keepPair: false);
        remainTime = matchTime;
    }

    /// <summary>
    /// The board-making steps the modes share: a fresh board (reshuffled when it has no joinable
    /// pair), the level's strategy, and the view built from it. The modes keep the first joinable
    /// pair in <see cref="currentPairCellIds"/>; the base leaves it as it was.
    /// </summary>
    protected void MakeBoard(bool keepPair = true)
    {
        pairNum = (row - 2) * (col - 2) / 2;
        matrix = DealBoard();
        var pair = CoreGame.GetAvailablePair(matrix);
        if (keepPair)
            currentPairCellIds = pair;
        if (pair.Count == 0)
            ResetMap();
        gameStrategy = StrategyFactory.CreateInstance(GetGameStrategy(level));
        mapUI?.Initialize(matrix, this, level);
    }

    public GameStrategy GetGameStrategy(int level) => (GameStrategy)level;

    /// <summary>
    /// A fresh board; with "only clearable deals" on, dealt again until the solver shows it can be
    /// cleared under the level's strategy. The board made before the first level has no strategy and is
    /// replaced at once, so it is not solved.
    /// </summary>
    private int[,] DealBoard()
    {
        if (!Settings.OnlyClearableDeals)
            return CoreGame.CreateMatrix(row, col);
        var strategy = StrategyFactory.CreateInstance(GetGameStrategy(level));
        if (strategy is null)
            return CoreGame.CreateMatrix(row, col);
        // A view folds the kinds it shows, and the game is played on the folded board.
        var deal = ClearableDeal.Deal(row, col, strategy, GameRandom.Current, solver ??= new BoardSolver(),
            foldKinds: mapUI is not null, nodeBudget: dealNodeBudget);
        if (!deal.Clearable)
            Log.Info($"no clearable deal found in {deal.Deals} deals; playing the last one");
        return deal.Matrix;
    }

    /// <summary>Applies a joined pair: one pair fewer and the level's strategy empties and slides. Modes add the score.</summary>
    public virtual void DoPair(Cell cell1, Cell cell2)
    {
        if (matrix is null)
            return;
        pairNum -= 1;
        if (gameStrategy is not null)
            gameStrategy.DoPair(matrix, cell1, cell2);
        else
        {
            matrix[cell1.row, cell1.col] = Consts.NotBarrier;
            matrix[cell2.row, cell2.col] = Consts.NotBarrier;
        }
    }

    /// <summary>The end-of-move decision; every mode has its own.</summary>
    public virtual void CheckGameState()
    {
    }

    /// <summary>Passes the next joinable pair as text, such as "(2,3)-(2,4)", to the view.</summary>
    public void UpdateGuide()
    {
        int key = 0, value = 0;
        foreach (var pair in currentPairCellIds)
        {
            key = pair.Key;
            value = pair.Value;
            break;
        }
        var cell1 = BaseUtil.GetCellById(key, row, col);
        var cell2 = BaseUtil.GetCellById(value, row, col);
        mapUI?.UpdateGuideText(cell1 + "-" + cell2);
    }

    /// <summary>The stuck-board routine: a 2-second notice in the ResetMap state, the reshuffle, back to play.</summary>
    public IEnumerator ResetMapWithNotice()
    {
        reshuffleOwed = true;
        RequestState(GameState.ResetMap);
        yield return new WaitForSeconds(ResetMapNoticeDelay);
        reshuffleOwed = false;
        // The clock may have ended the game during the notice; a lost game is not revived.
        if (gameOver || State != GameState.ResetMap)
            yield break;
        if (ResetMap())
            RequestState(GameState.EnterLevel);
    }

    /// <summary>
    /// Reshuffles the board until a pair can be joined, telling the view of every exchange. A board
    /// without tiles is left alone. A board that no reshuffle makes playable ends the game as a stuck
    /// board without shuffles would, instead of reshuffling for ever; then the result is false.
    /// </summary>
    public bool ResetMap()
    {
        if (matrix is null)
            return true;
        OnReshuffle();
        // The board makes each exchange itself; the view only has to follow.
        var result = Reshuffle.Run(matrix, (cell1, cell2) => mapUI?.SwapCard(cell1, cell2), Log.Info);
        currentPairCellIds = result.Pair;
        if (result.Outcome != ReshuffleOutcome.GaveUp)
            return true;
        Log.Warning("Reset map gave up after " + result.Passes + " passes: no pair can be made; the game ends");
        EndHopelessGame();
        return false;
    }

    /// <summary>Called as a reshuffle of the board begins, automatic or the player's.</summary>
    protected virtual void OnReshuffle()
    {
    }

    /// <summary>Exchanges the kinds of two cells and tells the view.</summary>
    public void Swap(Cell cell1, Cell cell2)
    {
        if (matrix is null)
            return;
        Reshuffle.Exchange(matrix, cell1, cell2);
        mapUI?.SwapCard(cell1, cell2);
    }

    public List<Cell> CheckPairTwoCell(Cell cell1, Cell cell2) =>
        matrix is null ? [] : CoreGame.GetWayBetweenTwoCell(matrix, cell1, cell2);

    public void decreaseSearchNum()
    {
        if (searchCount >= 1)
            SearchNum = searchCount - 1;
    }

    /// <summary>Requests the next level; offered to a level-complete button.</summary>
    public void ClickonNext() => RequestState(GameState.CreateNextLevel);

    /// <summary>
    /// The level-complete panel's button: next level, panel hidden. Only a cleared board leads on,
    /// so a second press cannot skip a level.
    /// </summary>
    public void ClickOnNext()
    {
        if (State == GameState.EndLevel)
            ClickonNext();
        levelCompletepanel?.SetActive(false);
    }

    /// <summary>A new board for the current level; offered to screen controls.</summary>
    public void forlife(object? obj)
    {
        GameSounds.Play(GameSounds.LevelComplete);
        NewGame();
        RequestState(GameState.EnterLevel);
    }

    /// <summary>Writes the game into the save slot <see cref="Settings.SaveMode"/> selected when it started, as one batch.</summary>
    public void SaveGame()
    {
        if (matrix is null)
            return;
        row = matrix.GetLength(0);
        col = matrix.GetLength(1);
        var flat = new int[row * col];
        for (var i = 0; i < row; i++)
            for (var j = 0; j < col; j++)
                flat[i * col + j] = matrix[i, j];

        // Saved during the reshuffle notice, the game is written as it stood before it: the stuck board
        // with its shuffle unspent. The resumed board gets the end-of-move check at once, which spends
        // that shuffle, so the reshuffle is paid for once and a last shuffle does not lose the game.
        var shuffles = reshuffleOwed && CoreGame.GetAvailablePair(matrix).Count == 0 ? shuffeCount + 1 : shuffeCount;

        var selected = Settings.SaveMode;
        Settings.SaveMode = saveSlot;
        try
        {
            // Truncated toward zero: 59.9 s left is saved as 59.
            Settings.WriteSavedGame(new SavedGameRecord((int)gameMode, (int)difficultLevel, level, score, (int)remainTime,
                searchCount, shuffles, pairNum, timeCount, flat), offerOnFirstSave, new GameProgress(gameId, levelsCleared, (int)playSeconds));
        }
        finally
        {
            Settings.SaveMode = selected;
        }
        offerOnFirstSave = false;
        // After the write returns, so a line in the log means the record is on disk.
        Log.Info($"game saved: level {level}, {pairNum} pairs left, score {score}");
    }

    /// <summary>
    /// A game starts afresh in the slot. The slot's unfinished game, if it had one, is given up for good
    /// (its record is about to be overwritten), so it is recorded as it stood when it has scored; a game
    /// merely left stays in its slot and is recorded when it ends.
    /// </summary>
    private void BeginNewGame(bool replacesSlotGame)
    {
        if (replacesSlotGame && Settings.HasSave != 0)
            RecordGivenUpGame();
        gameId = NewGameId();
        levelsCleared = 0;
        playSeconds = 0;
    }

    private static void RecordGivenUpGame()
    {
        var saved = Settings.ReadSavedGame();
        if (saved.Score <= 0 || saved.Matrix.Length == 0 ||
            GameRecord.FindProblem("slot", saved.GameMode, saved.DifficultLevel, saved.Score, 0, 0) is not null)
            return;
        var progress = GameRecords.ReadProgress(Settings.SaveMode);
        GameRecords.Add(new GameRecord(progress?.GameId ?? NewGameId(), saved.GameMode, saved.DifficultLevel, saved.Score,
            progress?.LevelsCleared ?? 0, progress?.PlaySeconds ?? 0, DateTime.UtcNow));
    }

    private static string NewGameId() => Guid.NewGuid().ToString("N");

    protected void RequestState(GameState state) => StateMachineChange?.Invoke(state, null);

    /// <summary>Adds to the score, stopping at the largest integer instead of wrapping to a negative one.</summary>
    protected void AddScore(int points) => score = Saturating.Add(score, points);

    /// <summary>
    /// The end-of-move decision of the modes that end a stuck game at once: a cleared board ends the
    /// level; a stuck one spends a shuffle on a reshuffle, or with none left ends the game.
    /// </summary>
    protected void CheckBoardEndingAtOnce()
    {
        if (gameOver || matrix is null)
            return;
        if (pairNum <= 0)
        {
            RequestState(GameState.EndLevel);
            return;
        }
        currentPairCellIds = CoreGame.GetAvailablePair(matrix);
        if (currentPairCellIds.Count > 0)
        {
            UpdateGuide();
            return;
        }
        if (ShuffeNum > 0)
        {
            ShuffeNum = shuffeCount - 1;
            StartCoroutine(ResetMapWithNotice());
            UpdateGuide();
            return;
        }
        RequestState(GameState.EndGame);
    }

    /// <summary>
    /// One frame of the clock of the clocked modes: it stands still while paused, follows the bar while
    /// time is left and ends the game once when it runs out.
    /// </summary>
    protected void TickClock()
    {
        if (fsm is null || gameOver || isPause)
            return;
        remainTime -= Time.DeltaTime;
        if (remainTime > 0)
            mapUI?.UpdateCountDownBar(matchTime > 0 ? remainTime / matchTime : 0f);
        else
            RequestState(GameState.EndGame);
    }

    protected static DifficultLevel ReadDifficulty(IReadOnlyDictionary<string, object?> options) =>
        ReadOption(options, "difficultLevel", DifficultLevel.Normal);

    /// <summary>How this mode ends a game whose board has no pair and cannot get one.</summary>
    protected virtual void EndHopelessGame() => RequestState(GameState.EndGame);

    public virtual void StateMachineEnter_StartGame(GameState previous, object? options)
    {
        level = 0;
        NewGame();
        if (!gameOver)
            RequestState(GameState.CreateNextLevel);
    }

    public void StateMachineExit_StartGame(GameState next, object? options) =>
        GameSounds.Play(GameSounds.LevelComplete);

    public void StateMachineEnter_LoadSavedGame(GameState previous, object? options)
    {
        Log.Info("StateMachineEnter_LoadSavedGame");
        var record = Settings.ReadSavedGame();
        Log.Debug("length: " + record.Matrix.Length);

        var problem = SavedGameCheck.FindProblem(record.Level, record.Score, record.RemainTime, record.SearchNum,
            record.ShuffeNum, record.PairNum, record.TimeNum, record.Matrix, row, col);
        if (problem is not null)
        {
            Log.Warning("Saved game cannot be resumed (" + problem + "); starting a new " + gameMode + " " + difficultLevel + " game");
            BeginNewGame(replacesSlotGame: false);
            RequestState(GameState.StartGame);
            return;
        }

        level = record.Level;
        gameStrategy = StrategyFactory.CreateInstance(GetGameStrategy(level));
        score = record.Score;
        remainTime = record.RemainTime;
        SearchNum = record.SearchNum;
        ShuffeNum = record.ShuffeNum;
        pairNum = record.PairNum;
        TimeNum = record.TimeNum;
        // A game saved before its progress was kept is recorded from here on as a game of its own.
        var progress = GameRecords.ReadProgress(Settings.SaveMode);
        gameId = progress?.GameId ?? NewGameId();
        levelsCleared = progress?.LevelsCleared ?? 0;
        playSeconds = progress?.PlaySeconds ?? 0;

        var board = new int[row, col];
        for (var i = 0; i < row; i++)
            for (var j = 0; j < col; j++)
                board[i, j] = record.Matrix[i * col + j];
        matrix = board;
        mapUI?.Initialize(matrix, this, level);
        currentPairCellIds = CoreGame.GetAvailablePair(matrix);

        if (pairNum == 0)
        {
            // Saved while the cleared board waited for its next level: go on to that level.
            RequestState(GameState.CreateNextLevel);
            return;
        }
        RequestState(GameState.EnterLevel);
        // A restored board without a joinable pair would take no move, so no check would ever run.
        if (currentPairCellIds.Count == 0)
            CheckGameState();
    }

    public void StateMachineEnter_CreateNextLevel(GameState previous, object? options)
    {
        if (level == LastLevel)
            level = 1;
        else
        {
            level += 1;
            if (level >= 2)
                SearchNum = Saturating.Add(searchCount, 1);
        }
        GameSounds.Play(GameSounds.LevelComplete);
        NewGame();
        if (!gameOver)
            RequestState(GameState.EnterLevel);
    }

    /// <summary>
    /// Play goes on: a new board was dealt, a move or a reshuffle finished, or a saved game resumed.
    /// A desktop process can die without the pause a phone gives first, so the game is saved here,
    /// once the end-of-move check has run: a kill then loses at most the move in progress.
    /// </summary>
    public void StateMachineEnter_EnterLevel(GameState previous, object? options) => SaveGame();

    public void StateMachineEnter_EndLevel(GameState previous, object? options)
    {
        levelsCleared = Saturating.Add(levelsCleared, 1);
        // A cleared board is kept too: it resumes on the next level.
        SaveGame();
        GameSounds.Play(GameSounds.LevelComplete);
        if (levelCompletepanel is not null)
            levelCompletepanel.SetActive(true);
        else
            StartCoroutine(NextLevelByItself());
        GameAds.ShowInterstitial?.Invoke();
    }

    public void StateMachineEnter_EndGame(GameState previous, object? options)
    {
        if (gameOver)
            return;
        gameOver = true;
        GameSounds.Play(GameSounds.Lose);
        var key = Settings.BestScoreKey(gameMode, difficultLevel);
        Log.Debug(key);
        if (score > Settings.Store.GetInt(key))
            Settings.Store.SetInt(key, score);
        GameRecords.Add(new GameRecord(gameId, (int)gameMode, (int)difficultLevel, score, levelsCleared, (int)playSeconds, DateTime.UtcNow));
        levelCompletepanel?.SetActive(false);
        mapUI?.ShowLoseDialog();
    }

    public override void OnApplicationPause(bool paused) => SaveGame();

    public override void OnApplicationQuit() => SaveGame();

    public override void OnDestroy()
    {
        SaveGame();
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    private IEnumerator NextLevelByItself()
    {
        yield return new WaitForSeconds(NextLevelDelay);
        // Not behind an open pause dialog.
        while (isPause)
            yield return null;
        if (!gameOver && State == GameState.EndLevel)
            ClickonNext();
    }

    /// <summary>
    /// An option of the screen's options; a mode or difficulty may also come as its stored integer
    /// (the home screen reads both from the saved record).
    /// </summary>
    protected static T ReadOption<T>(IReadOnlyDictionary<string, object?> options, string key, T fallback)
        where T : struct
    {
        if (!options.TryGetValue(key, out var value))
            return fallback;
        if (value is T typed)
            return typed;
        if (typeof(T).IsEnum && value is int number)
            return (T)Enum.ToObject(typeof(T), number);
        return fallback;
    }
}
