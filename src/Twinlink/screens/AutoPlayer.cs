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
/// Plays any mode's game screen with the taps a player makes: a joinable pair's two cells (the hint button
/// first, if asked to), "Next" on the level-complete panel, "Play again" on the lose popup, and on the
/// survival screen the shop, whose items it buys when the score pays for one it is short of. Taps go to <see cref="TapSink"/> (the headless
/// backend's queue in tests, the window's synthetic clicks in the game), so the game sees nothing but
/// input. It survives screen loads, and waits while anything else is open over the board (the pause
/// dialog, a popup or panel the player opened), so the real mouse keeps working beside it.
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

    /// <summary>Whether it buys items in the survival shop; off, it only plays pairs.</summary>
    public bool Shopping { get; set; } = true;

    /// <summary>Whether it presses the hint button before a hint's pair, while hints are left.</summary>
    public bool UseHints { get; set; }

    public int Taps { get; private set; }
    public int PairsTapped { get; private set; }
    public int NextPresses { get; private set; }
    public int PlayAgainPresses { get; private set; }
    public int HintPresses { get; private set; }

    /// <summary>Purchases in the survival shop: the offer's button pressed with the score to pay for it.</summary>
    public int Purchases { get; private set; }

    /// <summary>Pairs tapped from a plan of the solver (the rest, under <see cref="AutoPlayChoice.Solver"/>, were the hint's).</summary>
    public int PlannedPairs { get; private set; }

    private int wait;
    private (Cell First, Cell Second)? pair;
    private bool pairFromPlan;

    // The solver's plan for the board, the next pair first; dropped when the board leaves it.
    private readonly Queue<(Cell First, Cell Second)> plan = new();
    private BoardSolver? solver;

    // The taps of a shop visit still to make, each a path under the survival screen's canvas, the screen they
    // belong to, and the frames the next one has waited for what it presses to stand still.
    private readonly Queue<string> errand = new();
    private SurvivalModeScene? errandScene;
    private int errandWait;

    // Frames a shop tap waits before the visit is given up (a dialog that never opened, say).
    private const int ErrandPatience = 240;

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
        if (GameManager.Instance is not { fsm: not null } manager || FindObjectOfType<MapUI>() is not { } map)
        {
            errand.Clear();
            return null;
        }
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
        // The time mode's hint offer is the player's: it opens only on a hint pressed with none left.
        if (manager is TimeModeManager { SearchPopups.ActiveInHierarchy: true })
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
        if (FindObjectOfType<SurvivalModeScene>() is { } shop)
        {
            // During a shop visit nothing else is tapped, even while its next tap waits.
            var shopTap = ShopTap(shop, manager);
            if (shopTap is not null || errand.Count > 0)
                return shopTap;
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
            // The hint asked for first, while there are hints to spend, as a player looking for a pair would.
            if (UseHints && choice == AutoPlayChoice.Hint && manager.searchNum > 0 && map.firstSelectCell is null)
            {
                HintPresses++;
                var (position, size) = ControlsStrip.HintButtonArea;
                return position + size / 2;
            }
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

    // The survival shop: when the score pays for an item the game is short of, the shop button, the item's
    // button, the offer, and the shop button again to slide the panel out. Each tap waits until what it
    // presses stands still; none while the clock has run out.
    private Vector2? ShopTap(SurvivalModeScene scene, GameManager manager)
    {
        var canvas = scene.buyHintDialog?.Transform.Parent;
        // A visit begun on an earlier screen (left or lost meanwhile), or waiting too long, is given up.
        if (canvas is null || manager.IsGameOver || !ReferenceEquals(scene, errandScene) || errandWait > ErrandPatience)
        {
            errand.Clear();
            errandScene = scene;
            errandWait = 0;
            if (canvas is null || manager.IsGameOver)
                return null;
        }
        if (errand.Count == 0)
        {
            // A panel left open covers part of the board: slid out first.
            if (scene.isOpenBuyDialog)
                errand.Enqueue("ShopButton");
            else if (Shopping && manager.State == GameState.EnterLevel && Wanted(manager) is { } wanted)
            {
                foreach (var step in new[] { "ShopButton", "ShopPanel/" + wanted.Item, wanted.Offer, "ShopButton" })
                    errand.Enqueue(step);
            }
            else
                return null;
        }
        // A dialog over the screen takes every press: one the errand does not press in is closed first.
        var dialog = new[] { scene.buyHintDialog, scene.buyTimeDialog, scene.buyShuffleDialog }.FirstOrDefault(d => d is { ActiveInHierarchy: true });
        if (dialog is not null && !errand.Peek().StartsWith(dialog.Name + "/", StringComparison.Ordinal))
            return Moving(dialog.Transform) || dialog.Transform.Find("CloseButton") is not { } close ? Waiting() : Centre(close.GameObject);
        var target = canvas.Find(errand.Peek());
        if (target is null)
        {
            errand.Clear();
            return null;
        }
        // The shop button is pressed once the panel has stopped sliding: a press while it slides is ignored.
        if (!target.GameObject.ActiveInHierarchy || Moving(target) || canvas.Find("ShopPanel") is { } panel && Moving(panel))
            return Waiting();
        errandWait = 0;
        if (errand.Dequeue().Contains("Dialog/", StringComparison.Ordinal))
            Purchases++;
        return Centre(target.GameObject);
    }

    // No tap while a shop tap waits; the board's taps wait too, since the panel or a dialog may cover them.
    private Vector2? Waiting()
    {
        errandWait++;
        return null;
    }

    // The item the survival game is shortest of that its score pays for, as the shop names its parts.
    private static (string Item, string Offer)? Wanted(GameManager manager)
    {
        if (manager.shuffeNum == 0 && manager.score >= 2500)
            return ("ShufflesButton", "BuyShuffleDialog/Buy1");
        if (manager.remainTime < 60f && manager.score >= 3500)
            return ("TimeButton", "BuyTimeDialog/Buy30");
        if (manager.searchNum == 0 && manager.score >= 1500)
            return ("HintsButton", "BuyHintDialog/Buy1");
        return null;
    }

    // Sliding or growing: a press now could land beside the button, or on a dialog not yet shown whole.
    private static bool Moving(Transform target)
    {
        for (var t = target; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Animation>() is { IsPlaying: true } || Vector3.Distance(t.LocalScale, Vector3.One) > 1e-3f)
                return true;
        }
        return false;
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
