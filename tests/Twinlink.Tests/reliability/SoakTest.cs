using Twinlink.Board;
using Twinlink.Foundation;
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
/// Autoplay of many levels over the four modes and both boards, every mode on its real screen through the
/// autoplayer's taps (pairs, "Next", "Play again", the survival shop), with the invariants checked at every
/// frame. Each mode and board keeps its store from one segment to the next, so a segment resumes the game
/// the last one left. Rounds take turns: one loses its first game on a stuck board, one leaves the clocked
/// modes' first game alone until the clock ends it, one plays on. The default run is short;
/// TWINLINK_SOAK_LEVELS sets the number of levels of a full run.
/// </summary>
[Collection("Singletons")]
public sealed class SoakTest(ITestOutputHelper output)
{
    public const string LevelsVariable = "TWINLINK_SOAK_LEVELS";
    private const int DefaultLevels = 80;

    // A segment is one or more passes through the five strategies; full runs take longer ones, so
    // games carry on long enough to score for the survival shop.
    private const int ShortSegment = 5;
    private const int LongSegment = 25;

    // Seconds a frame lasts while the player has walked away from a clocked game.
    private const float AwayFrameTime = 0.25f;

    // A game that neither ends a level nor is lost in this many frames is stuck.
    private const int StallFrames = 60 * 300;

    private enum Pace
    {
        LoseOnAStuckBoard,
        LoseToTheClock,
        PlayOn,
    }

    private readonly List<long> memoryPerLevel = [];
    private readonly HashSet<(GameMode, DifficultLevel, int)> strategiesCleared = [];
    private readonly Dictionary<(GameMode, DifficultLevel), MemoryPrefsStore> stores = [];
    private readonly Dictionary<GameMode, int> losses = [];
    private readonly Dictionary<GameMode, int> clockLosses = [];
    private int levels;
    private int purchases;
    private int hints;
    private int resumed;
    private long frames;

    public static int Levels(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), out var n) && n > 0 ? n : fallback;

    [Fact]
    public void Autoplay_of_many_levels_keeps_every_invariant_and_memory_flat()
    {
        var target = Levels(LevelsVariable, DefaultLevels);
        var segment = target >= 400 ? LongSegment : ShortSegment;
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
                PlayScreen(mode, difficulty, seed, Math.Min(segment, target - levels), (Pace)(round % 3));
            }

        foreach (var mode in Enum.GetValues<GameMode>())
        {
            foreach (var difficulty in Enum.GetValues<DifficultLevel>())
                for (var strategy = 1; strategy <= 5; strategy++)
                    Assert.Contains((mode, difficulty, strategy), strategiesCleared);
            Assert.True(losses.GetValueOrDefault(mode) > 0, $"no {mode} game was lost, so play again was never pressed");
        }
        Assert.True(clockLosses.GetValueOrDefault(GameMode.Challenge) > 0 && clockLosses.GetValueOrDefault(GameMode.Survival) > 0,
            "the clock ended no challenge or survival game");
        Assert.True(resumed > 0, "no segment resumed the game the last one left");
        // Long segments only: a survival game needs some 20 boards to score the price of a hint.
        Assert.True(segment == ShortSegment || purchases > 0, "nothing was bought in the survival shop");

        var window = Math.Min(100, memoryPerLevel.Count / 2);
        var first = memoryPerLevel.Take(window).Average();
        var last = memoryPerLevel.Skip(memoryPerLevel.Count - window).Average();
        output.WriteLine($"{levels} levels, {frames} frames in {(DateTime.UtcNow - started).TotalSeconds:F1} s; lost games: " +
            string.Join(", ", losses.Select(l => $"{l.Key} {l.Value} ({clockLosses.GetValueOrDefault(l.Key)} to the clock)")) +
            $"; {resumed} games resumed, {hints} hints asked for, {purchases} survival shop purchases; " +
            $"memory: first {window} levels {first / 1048576:F2} MiB, last {window} {last / 1048576:F2} MiB");
        Assert.True(Math.Abs(last - first) < 5 * 1048576, $"memory grew from {first / 1048576:F2} MiB to {last / 1048576:F2} MiB");
    }

    // One mode on its screen, opened as its board button opens it (the slot's game, or a new one), for
    // <paramref name="count"/> cleared levels; a lost game is played again from its lose popup.
    private void PlayScreen(GameMode mode, DifficultLevel difficulty, int seed, int count, Pace pace)
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        if (!stores.TryGetValue((mode, difficulty), out var store))
            stores[(mode, difficulty)] = store = new MemoryPrefsStore();
        Settings.Store = store;
        GameScreens.RegisterAll();
        GameRandom.Current = new SeededRandom(seed);
        Settings.SaveMode = SaveSlots.Of(mode, difficulty);
        if (Settings.HasSave == 1)
            resumed++;
        GameScreens.OpenSlot(mode, difficulty);
        var random = new Random(seed);
        var player = AutoPlayer.Create(p => host.Headless.QueueTap(p), seed);
        var invariants = new RunInvariants(host);
        player.Choice = () => Choose(invariants, random, pace);
        // Hints spent as they come, so a survival game runs short of them and buys more in the shop.
        player.UseHints = true;
        var played = 0;
        var sinceProgress = 0;
        var losePopups = 0;
        var loseWasOpen = false;
        var previous = GameState.Entry;
        GameManager? previousManager = null;
        while (played < count)
        {
            host.StepFrames(1);
            frames++;
            var manager = GameManager.Instance;
            if (manager is null || manager.fsm is null)
                continue;
            // In a clocked mode the player walks away until the clock has run out, the frames longer meanwhile
            // so the wait costs fewer of them; then plays on at the usual pace.
            var away = pace == Pace.LoseToTheClock && manager.matchTime > 0 && invariants.Losses == 0;
            player.Enabled = !away;
            host.Headless.FrameTime = away ? AwayFrameTime : 1f / 60f;
            var when = $"{mode} {difficulty} seed {seed}, level {manager.level}, frame {frames}";
            invariants.Check(manager, EngineObject.FindObjectOfType<MapUI>(), when);
            var loseOpen = HUD1.Instance?.losePopup?.GameObject.ActiveInHierarchy == true;
            if (loseOpen && !loseWasOpen)
            {
                losePopups++;
                if (manager.remainTime <= 0 && manager.matchTime > 0)
                    clockLosses[mode] = clockLosses.GetValueOrDefault(mode) + 1;
            }
            loseWasOpen = loseOpen;
            if (ReferenceEquals(manager, previousManager) && manager.State == GameState.EndLevel && previous != GameState.EndLevel)
            {
                LevelCleared(mode, difficulty, manager.level);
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
        losses[mode] = losses.GetValueOrDefault(mode) + invariants.Losses;
        purchases += player.Purchases;
        hints += player.HintPresses;
    }

    // A round that loses on a stuck board plays its first game to that end (the pair that leaves the
    // fewest behind); after it, and in the other rounds, mostly the hint's pair and some at random, so
    // boards still get stuck and shuffles are spent.
    private static AutoPlayChoice Choose(RunInvariants invariants, Random random, Pace pace) =>
        pace == Pace.LoseOnAStuckBoard && invariants.Losses == 0 ? AutoPlayChoice.Worst
        : random.NextDouble() < 0.3 ? AutoPlayChoice.Random : AutoPlayChoice.Hint;

    private void LevelCleared(GameMode mode, DifficultLevel difficulty, int level)
    {
        strategiesCleared.Add((mode, difficulty, level));
        levels++;
        memoryPerLevel.Add(GC.GetTotalMemory(true));
    }
}
