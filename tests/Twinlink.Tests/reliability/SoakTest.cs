using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Game;
using Twinlink.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Reliability;

/// <summary>
/// Autoplay of many levels over the four modes and both boards, with the invariants checked at every
/// frame. The time mode is played through its screen by taps; the other modes through their managers.
/// The default run is short; TWINLINK_SOAK_LEVELS sets the number of levels of a full run.
/// </summary>
[Collection("Singletons")]
public sealed class SoakTest(ITestOutputHelper output)
{
    public const string LevelsVariable = "TWINLINK_SOAK_LEVELS";
    private const int DefaultLevels = 80;

    // Levels each segment plays: one pass through the five strategies.
    private const int LevelsPerSegment = 5;

    // A game that neither ends a level nor is lost in this many frames is stuck.
    private const int StallFrames = 60 * 300;

    private readonly List<long> memoryPerLevel = [];
    private readonly HashSet<(GameMode, DifficultLevel, int)> strategiesCleared = [];
    private int levels;
    private int lostGames;
    private int timeScreenLosses;
    private long frames;

    public static int Levels(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out var n) && n > 0 ? n : fallback;

    [Fact]
    public void Autoplay_of_many_levels_keeps_every_invariant_and_memory_flat()
    {
        var target = Levels(LevelsVariable, DefaultLevels);
        (GameMode Mode, DifficultLevel Difficulty)[] segments =
        [
            (GameMode.Time, DifficultLevel.Normal), (GameMode.Time, DifficultLevel.Hard),
            (GameMode.Leisure, DifficultLevel.Normal), (GameMode.Leisure, DifficultLevel.Hard),
            (GameMode.Survival, DifficultLevel.Normal), (GameMode.Survival, DifficultLevel.Hard),
            (GameMode.Challenge, DifficultLevel.Normal), (GameMode.Challenge, DifficultLevel.Hard),
        ];
        var started = DateTime.UtcNow;
        for (var round = 0; levels < target; round++)
            foreach (var (mode, difficulty) in segments)
            {
                if (levels >= target)
                    break;
                var seed = 1000 + (round * segments.Length) + (int)mode * 2 + (int)difficulty;
                if (mode == GameMode.Time)
                    PlayTimeScreen(difficulty, seed, Math.Min(LevelsPerSegment, target - levels));
                else
                    PlayManager(mode, difficulty, seed, Math.Min(LevelsPerSegment, target - levels));
            }

        foreach (var mode in Enum.GetValues<GameMode>())
            foreach (var difficulty in Enum.GetValues<DifficultLevel>())
                for (var strategy = 1; strategy <= 5; strategy++)
                    Assert.Contains((mode, difficulty, strategy), strategiesCleared);
        Assert.True(timeScreenLosses > 0, "no time-mode game was lost, so play again was never pressed");

        var window = Math.Min(100, memoryPerLevel.Count / 2);
        var first = memoryPerLevel.Take(window).Average();
        var last = memoryPerLevel.Skip(memoryPerLevel.Count - window).Average();
        output.WriteLine($"{levels} levels, {lostGames} lost games ({timeScreenLosses} on the time-mode screen), {frames} frames in {(DateTime.UtcNow - started).TotalSeconds:F1} s; " +
            $"memory: first {window} levels {first / 1048576:F2} MiB, last {window} {last / 1048576:F2} MiB");
        Assert.True(Math.Abs(last - first) < 5 * 1048576, $"memory grew from {first / 1048576:F2} MiB to {last / 1048576:F2} MiB");
    }

    // The time mode through its screen: the autoplayer's taps, "Next" and "Play again".
    private void PlayTimeScreen(DifficultLevel difficulty, int seed, int count)
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        GameScreens.RegisterAll();
        GameRandom.Current = new SeededRandom(seed);
        TimeModeScene.OpenNewGame(difficulty);
        var random = new Random(seed);
        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), seed);
        var invariants = new RunInvariants(host);
        player.Choice = () => Choose(invariants, random);
        var played = 0;
        var sinceProgress = 0;
        var losePopups = 0;
        var loseWasOpen = false;
        var previous = GameState.Entry;
        TimeModeManager? previousManager = null;
        while (played < count)
        {
            host.StepFrames(1);
            frames++;
            var manager = EngineObject.FindObjectOfType<TimeModeManager>();
            if (manager is null || manager.fsm is null)
                continue;
            var when = $"time {difficulty} seed {seed}, level {manager.level}, frame {frames}";
            invariants.Check(manager, EngineObject.FindObjectOfType<MapUI>(), when);
            var loseOpen = HUD1.Instance?.losePopup?.GameObject.ActiveInHierarchy == true;
            if (loseOpen && !loseWasOpen)
                losePopups++;
            loseWasOpen = loseOpen;
            if (ReferenceEquals(manager, previousManager) && manager.State == GameState.EndLevel && previous != GameState.EndLevel)
            {
                LevelCleared(GameMode.Time, difficulty, manager.level);
                played++;
                sinceProgress = 0;
            }
            if (!ReferenceEquals(manager, previousManager))
                sinceProgress = 0;
            previous = manager.State;
            previousManager = manager;
            Assert.True(++sinceProgress < StallFrames, $"{when}: no level ended for {StallFrames} frames in {manager.State}");
        }
        Assert.Equal(invariants.Losses, losePopups);
        lostGames += invariants.Losses;
        timeScreenLosses += invariants.Losses;
    }

    // The other modes through their managers, as the board view drives them; a lost game starts again.
    private void PlayManager(GameMode mode, DifficultLevel difficulty, int seed, int count)
    {
        using var rig = new GameRig(seed);
        var random = new Random(seed);
        var invariants = new RunInvariants(rig.Host);
        var played = 0;
        while (played < count)
        {
            var view = new RecordingMapView();
            var owner = new GameObject(mode + "Manager");
            var manager = (GameManager)(mode switch
            {
                GameMode.Leisure => owner.AddComponent<LeisureModeManager>(),
                GameMode.Survival => owner.AddComponent<SurvivalModeManager>(),
                _ => owner.AddComponent<ChallengeModeManager>(),
            });
            manager.mapUI = view;
            rig.Host.StepFrames(1);
            manager.Initialize(GameRig.Options(mode, difficulty, saved: false), null);
            var sinceProgress = 0;
            while (!manager.IsGameOver && played < count)
            {
                var when = $"{mode} {difficulty} seed {seed}, level {manager.level}, frame {frames}";
                switch (manager.State)
                {
                    case GameState.EnterLevel:
                        if (AutoPlayer.ChoosePair(manager.matrix!, Choose(invariants, random), random, manager.gameStrategy) is { } pair)
                        {
                            manager.StateMachineChange!(GameState.Matching, null);
                            manager.DoPair(pair.First, pair.Second);
                            Step(rig.Host, invariants, manager, when, ScriptedPlayer.MoveSeconds);
                            manager.CheckGameState();
                            if (manager.State == GameState.Matching)
                                manager.StateMachineChange!(GameState.EnterLevel, null);
                            invariants.Check(manager, null, when);
                            if (manager.State == GameState.EndLevel)
                            {
                                LevelCleared(mode, difficulty, manager.level);
                                played++;
                                sinceProgress = 0;
                            }
                            continue;
                        }
                        break;
                }
                Step(rig.Host, invariants, manager, when, 0.1f);
                sinceProgress += 6;
                Assert.True(sinceProgress < StallFrames, $"{when}: stuck in {manager.State}");
            }
            if (manager.IsGameOver)
            {
                // The lose popup opens once, also while the frames after the loss run.
                Step(rig.Host, invariants, manager, "after the loss", 1f);
                Assert.Equal(1, view.LoseDialogs);
            }
            EngineObject.Destroy(owner);
            rig.Host.StepFrames(1);
        }
        lostGames += invariants.Losses;
    }

    // The segment's first game is played to be lost (play again, a new game); after it, mostly the hint's
    // pair and some at random, so boards still get stuck and shuffles are spent.
    private static AutoPlayChoice Choose(RunInvariants invariants, Random random) =>
        invariants.Losses == 0 ? AutoPlayChoice.Worst
        : random.NextDouble() < 0.3 ? AutoPlayChoice.Random : AutoPlayChoice.Hint;

    private void Step(HeadlessHost host, RunInvariants invariants, GameManager manager, string when, float seconds)
    {
        var n = (int)Math.Ceiling(seconds * 60 - 1e-4);
        for (var i = 0; i < n; i++)
        {
            host.StepFrames(1);
            frames++;
            invariants.Check(manager, null, when);
        }
    }

    private void LevelCleared(GameMode mode, DifficultLevel difficulty, int level)
    {
        strategiesCleared.Add((mode, difficulty, level));
        levels++;
        memoryPerLevel.Add(GC.GetTotalMemory(true));
    }
}
