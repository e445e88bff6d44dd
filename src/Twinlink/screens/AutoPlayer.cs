using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Screens.Kit;
using Twinlink.Game;
using Twinlink.Screens.Frames;
using Twinlink.Services;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>How the autoplayer picks the next pair.</summary>
public enum AutoPlayChoice
{
    /// <summary>The first joinable pair the game's search finds (the pair a hint shows).</summary>
    Hint,

    /// <summary>A joinable pair drawn at random from all of them: boards get stuck, shuffles run out and games are lost.</summary>
    Random,

    /// <summary>The pair that leaves the fewest joinable pairs behind under the level's strategy: the quickest way to a stuck board.</summary>
    Worst,

    /// <summary>
    /// The next pair of the solver's plan that clears the board under the level's strategy without a
    /// reshuffle; the hint's pair while the solver knows no plan (it said no, or ran out of its bound).
    /// </summary>
    Solver,
}

/// <summary>
/// Plays the time-mode screen with the taps a player makes: a joinable pair's two cells, "Next" on the
/// level-complete panel and "Play again" on the lose popup. Taps go to <see cref="TapSink"/> (the
/// headless backend's queue in tests, the window's synthetic clicks in the game), so the game sees
/// nothing but input. It survives screen loads, and waits while anything else is open over the board
/// (the pause dialog, a popup the player opened), so the real mouse keeps working beside it.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Where the taps go, in virtual pixels.</summary>
    public Action<Vector2>? TapSink { get; set; }

    /// <summary>Frames between two taps; a tap needs two (press, release) before the game has seen it.</summary>
    public int FramesBetweenTaps { get; set; } = 3;

    /// <summary>How the next pair is picked; asked before each pair.</summary>
    public Func<AutoPlayChoice> Choice { get; set; } = () => AutoPlayChoice.Hint;

    /// <summary>The source of the random picks, seeded for a replayable run.</summary>
    public Random Random { get; set; } = new(0);

    public int Taps { get; private set; }
    public int PairsTapped { get; private set; }
    public int NextPresses { get; private set; }
    public int PlayAgainPresses { get; private set; }

    /// <summary>Pairs tapped from a plan of the solver (the rest, under <see cref="AutoPlayChoice.Solver"/>, were the hint's).</summary>
    public int PlannedPairs { get; private set; }

    private int wait;
    private (Cell First, Cell Second)? pair;
    private bool pairFromPlan;

    // The solver's plan for the board, the next pair first; dropped when the board leaves it.
    private readonly Queue<(Cell First, Cell Second)> plan = new();
    private BoardSolver? solver;

    /// <summary>Puts an autoplayer on its own object that outlives the screens.</summary>
    public static AutoPlayer Create(Action<Vector2> tapSink, int seed)
    {
        var owner = new GameObject("AutoPlayer");
        DontDestroyOnLoad(owner);
        var player = owner.AddComponent<AutoPlayer>();
        player.TapSink = tapSink;
        player.Random = new Random(seed);
        return player;
    }

    public override void Update()
    {
        if (wait > 0)
        {
            wait--;
            return;
        }
        var point = NextTap();
        if (point is not { } p)
            return;
        TapSink?.Invoke(p);
        Taps++;
        wait = FramesBetweenTaps;
    }

    // The point the player would tap now, or none while the game is busy or something else is open.
    private Vector2? NextTap()
    {
        if (FindObjectOfType<TimeModeManager>() is not { } manager || FindObjectOfType<MapUI>() is not { } map)
            return null;
        if (HUD1.Instance is { } hud && hud.losePopup is { } lose && lose.GameObject.ActiveInHierarchy)
        {
            if (!ReferenceEquals(hud.Current, lose) || lose.Transform.Find("Panel/PlayAgain") is not { } again)
                return null;
            PlayAgainPresses++;
            pair = null;
            return Centre(again.GameObject);
        }
        if (manager.isPause || HUD1.Instance?.Current is not null)
            return null;
        // The house interstitial of a level end covers the panel until the player closes it.
        if (GameObject.Find(HouseAdViews.InterstitialName) is { } ad && ad.Transform.Find(HouseAdViews.CloseName) is { } close)
        {
            pair = null;
            return Centre(close.GameObject);
        }
        if (manager.State == GameState.EndLevel && manager.levelCompletepanel is { ActiveInHierarchy: true } panel)
        {
            // "Next" is where it stays only once the panel has grown in.
            if (GrowIn.IsGrowing(panel.Transform))
                return null;
            NextPresses++;
            pair = null;
            var (position, size) = LevelCompletePanel.NextButtonArea;
            return position + size / 2;
        }
        if (manager.State != GameState.EnterLevel || manager.matrix is not { } matrix || Camera.Main is not { } camera)
            return null;

        if (pair is not { } chosen || !StillJoinable(matrix, chosen))
        {
            var choice = Choice();
            pairFromPlan = false;
            if (choice == AutoPlayChoice.Solver && NextOfPlan(matrix, manager.gameStrategy) is { } planned)
            {
                pair = planned;
                pairFromPlan = true;
            }
            else
                pair = ChoosePair(matrix, choice == AutoPlayChoice.Solver ? AutoPlayChoice.Hint : choice, Random, manager.gameStrategy);
            if (pair is null)
                return null;
            chosen = pair.Value;
        }
        Cell target;
        if (map.firstSelectCell is { } selected && selected.row == chosen.First.row && selected.col == chosen.First.col)
        {
            target = chosen.Second;
            pair = null;
            PairsTapped++;
            if (pairFromPlan)
            {
                PlannedPairs++;
                plan.Dequeue();
            }
        }
        else
            target = chosen.First;
        return camera.WorldToScreenPoint(map.cellsPos[target.row, target.col]);
    }

    /// <summary>
    /// The plan's next pair when it can still be joined, else the first pair of a fresh plan for the board as
    /// it stands (after a reshuffle, a new board or the player's own move); none when the solver finds none.
    /// </summary>
    private (Cell First, Cell Second)? NextOfPlan(int[,] matrix, IGameStrategy? strategy)
    {
        if (plan.Count > 0 && StillJoinable(matrix, plan.Peek()))
            return plan.Peek();
        plan.Clear();
        var result = (solver ??= new BoardSolver()).Solve(matrix, strategy);
        if (result.Answer != SolverAnswer.Yes || result.Plan.Count == 0)
            return null;
        foreach (var (cell1, cell2) in result.Plan)
            plan.Enqueue((cell1, cell2));
        return plan.Peek();
    }

    private static bool StillJoinable(int[,] matrix, (Cell First, Cell Second) pair) =>
        matrix[pair.First.row, pair.First.col] > 0 && CoreGame.GetWayBetweenTwoCell(matrix, pair.First, pair.Second).Count > 0;

    /// <summary>A joinable pair of <paramref name="matrix"/> picked as <paramref name="choice"/> says, or none when there is none.</summary>
    public static (Cell First, Cell Second)? ChoosePair(int[,] matrix, AutoPlayChoice choice, Random random, IGameStrategy? strategy = null)
    {
        int rows = matrix.GetLength(0), cols = matrix.GetLength(1);
        if (choice == AutoPlayChoice.Hint)
        {
            foreach (var (key, value) in CoreGame.GetAvailablePair(matrix))
                return (BaseUtil.GetCellById(key, rows, cols), BaseUtil.GetCellById(value, rows, cols));
            return null;
        }
        var pairs = AllPairs(matrix);
        if (pairs.Count == 0)
            return null;
        if (choice == AutoPlayChoice.Random)
            return pairs[random.Next(pairs.Count)];
        (Cell, Cell)? worst = null;
        var fewest = int.MaxValue;
        foreach (var candidate in pairs)
        {
            var after = (int[,])matrix.Clone();
            if (strategy is not null)
                strategy.DoPair(after, candidate.First, candidate.Second);
            else
            {
                after[candidate.First.row, candidate.First.col] = Consts.NotBarrier;
                after[candidate.Second.row, candidate.Second.col] = Consts.NotBarrier;
            }
            var left = AllPairs(after).Count;
            if (left < fewest)
            {
                fewest = left;
                worst = candidate;
            }
        }
        return worst;
    }

    /// <summary>Every joinable pair of the board.</summary>
    public static List<(Cell First, Cell Second)> AllPairs(int[,] matrix)
    {
        var byKind = new Dictionary<int, List<Cell>>();
        for (var i = 1; i < matrix.GetLength(0) - 1; i++)
            for (var j = 1; j < matrix.GetLength(1) - 1; j++)
                if (matrix[i, j] > 0)
                {
                    if (!byKind.TryGetValue(matrix[i, j], out var cells))
                        byKind[matrix[i, j]] = cells = [];
                    cells.Add(new Cell(i, j));
                }
        var pairs = new List<(Cell, Cell)>();
        foreach (var cells in byKind.Values)
            for (var a = 0; a < cells.Count; a++)
                for (var b = a + 1; b < cells.Count; b++)
                    if (CoreGame.GetWayBetweenTwoCell(matrix, cells[a], cells[b]).Count > 0)
                        pairs.Add((cells[a], cells[b]));
        return pairs;
    }

    private static Vector2 Centre(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }
}
