using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Reliability;

/// <summary>
/// Random input over the whole game from its first screen on: taps on whatever buttons the screen shows,
/// on tiles, on joinable pairs and anywhere, keys (with modifiers), right clicks, wheel turns, the back key,
/// window pauses and resumes, and now and then a screen of the game's table opened directly. A quit (the
/// back key on the home screen) starts the game again on the same store. The invariants are checked at
/// every frame. Each seed is replayable; a failure names its seed and input. The inputs are counted by the
/// screen (and board) and the popup or panel on top when each was made. TWINLINK_MONKEY_INPUTS sets the
/// total of a full run (2000 inputs a seed; the default run makes 1000 of each of three seeds), and
/// TWINLINK_MONKEY_SEED the first seed: with TWINLINK_MONKEY_INPUTS=2000, that seed alone as a full run makes it.
/// </summary>
[Collection("Singletons")]
public sealed class MonkeyTest(ITestOutputHelper output)
{
    public const string InputsVariable = "TWINLINK_MONKEY_INPUTS";

    /// <summary>Replays one seed (the one a failure named) instead of seeds from 1 on.</summary>
    public const string SeedVariable = "TWINLINK_MONKEY_SEED";
    // The default run makes the first 1000 inputs of seeds 1 to 3, one of each temperament.
    private const int DefaultInputs = 3_000;
    private const int InputsPerSeed = 2_000;

    // A full run must also have reached each of these popups and panels, on whichever screen.
    private const int FullRun = 100_000;
    private static readonly string[] PopupsOfAFullRun =
    [
        "SettingDialog", "PauseDialog", "PausePopup", "ChangeThemePopup", "LosePopup", "LevelCompletePanel", "SearchPopups",
        "ShopPanel", "BuyHintDialog", "BuyTimeDialog", "BuyShuffleDialog", "Interstitial", "RewardedVideo", "SharePanel",
    ];

    /// <summary>What a seed mostly does: plays pairs, presses what it finds, or hits keys and taps anywhere.</summary>
    private enum Temperament
    {
        Player,
        Explorer,
        Masher,
    }

    private enum Act
    {
        Button,
        Tile,
        Pair,
        Anywhere,
        Key,
        RightClick,
        Back,
        Pause,
        Wheel,
        Jump,
    }

    // Percent weights of each act, in the order of Act, for each temperament.
    private static readonly Dictionary<Temperament, int[]> Weights = new()
    {
        [Temperament.Player] = [4, 4, 78, 2, 5, 1, 1, 2, 1, 2],
        [Temperament.Explorer] = [40, 8, 12, 14, 10, 3, 4, 4, 2, 3],
        [Temperament.Masher] = [12, 18, 6, 20, 30, 4, 4, 2, 2, 2],
    };

    private static readonly (KeyCode Key, KeyCode[] Modifiers)[] Keys =
    [
        (KeyCode.UpArrow, []), (KeyCode.DownArrow, []), (KeyCode.LeftArrow, []), (KeyCode.RightArrow, []),
        (KeyCode.W, []), (KeyCode.A, []), (KeyCode.S, []), (KeyCode.D, []),
        (KeyCode.Return, []), (KeyCode.Space, []), (KeyCode.Tab, []), (KeyCode.Tab, [KeyCode.LeftShift]),
        (KeyCode.H, []), (KeyCode.R, []), (KeyCode.P, []), (KeyCode.M, []),
        (KeyCode.Z, [KeyCode.LeftControl]), (KeyCode.F11, []), (KeyCode.Escape, []),
    ];

    /// <summary>Inputs made on each screen, board and popup, over all seeds of the run.</summary>
    private readonly SortedDictionary<string, int> inputsByPlace = new(StringComparer.Ordinal);

    [Fact]
    public void Random_input_over_every_screen_and_popup_keeps_every_invariant()
    {
        var total = SoakTest.Levels(InputsVariable, DefaultInputs);
        var done = 0;
        var tally = new Tally();
        var started = DateTime.UtcNow;
        var first = SoakTest.Levels(SeedVariable, 1);
        var perSeed = Environment.GetEnvironmentVariable(InputsVariable) is null ? DefaultInputs / 3 : InputsPerSeed;
        for (var seed = first; done < total; seed++)
        {
            var count = Math.Min(perSeed, total - done);
            RunSeed(seed, count, tally);
            done += count;
        }
        output.WriteLine($"{done} inputs over seeds {first} to {first + ((done - 1) / perSeed)} ({perSeed} a seed): {tally.Games} games opened, " +
            $"{tally.Levels} levels cleared, {tally.Losses} lost, {tally.Restarts} restarts after a quit, {tally.Jumps} screens opened directly, " +
            $"in {(DateTime.UtcNow - started).TotalSeconds:F1} s");
        output.WriteLine("inputs by screen and popup:");
        foreach (var (place, inputs) in inputsByPlace)
            output.WriteLine($"  {place}: {inputs}");

        // Every screen of the game was reached, the game screens on both boards.
        foreach (var screen in GameScreens.All)
        {
            if (screen.NeedsOptions)
                foreach (var board in Enum.GetValues<DifficultLevel>())
                    Assert.True(Reached($"{screen.Name} {board}"), $"no input on {screen.Name} {board}");
            else
                Assert.True(Reached(screen.Name), $"no input on {screen.Name}");
        }
        Assert.True(tally.Levels > 0, "no level was cleared");
        if (total < FullRun)
            return;
        Assert.True(tally.Losses > 0, "no game was lost");
        foreach (var popup in PopupsOfAFullRun)
            Assert.True(inputsByPlace.Keys.Any(k => k.EndsWith(" / " + popup, StringComparison.Ordinal)), $"no input on {popup}");
    }

    private bool Reached(string place) => inputsByPlace.Keys.Any(k => k == place || k.StartsWith(place + " / ", StringComparison.Ordinal));

    private sealed class Tally
    {
        public int Games;
        public int Levels;
        public int Losses;
        public int Restarts;
        public int Jumps;
    }

    private void RunSeed(int seed, int count, Tally tally)
    {
        var random = new Random(seed);
        // Seeds take the temperaments in turn, so any three in a row have each.
        var temperament = (Temperament)(((seed % 3) + 3) % 3);
        // The store outlives a quit: the game started again finds what the last one saved.
        var store = new MemoryPrefsStore();
        var host = Start(store, seed);
        var invariants = new RunInvariants(host);
        var lostBefore = 0;
        var losePopups = 0;
        var loseWasOpen = false;
        var suspended = false;
        GameManager? lastManager = null;
        var lastState = GameState.Entry;
        var input = 0;
        try
        {
            for (input = 0; input < count; input++)
            {
                var place = Place();
                inputsByPlace[place] = inputsByPlace.GetValueOrDefault(place) + 1;
                var least = Inject(host, random, temperament, tally, ref suspended);
                var frames = Math.Max(least, 1 + random.Next(random.Next(10) == 0 ? 60 : 4));
                for (var f = 0; f < frames; f++)
                {
                    host.StepFrames(1);
                    if (!host.IsRunning)
                    {
                        // Quit from the home screen: the game starts again on the same store.
                        lostBefore += invariants.Losses;
                        host.Dispose();
                        host = Start(store, random.Next());
                        invariants = new RunInvariants(host);
                        (suspended, loseWasOpen, lastManager) = (false, false, null);
                        tally.Restarts++;
                        break;
                    }
                    var when = $"seed {seed}, input {input} ({place})";
                    if (GameManager.Instance is not { fsm: not null } manager)
                    {
                        invariants.CheckLog(when);
                        continue;
                    }
                    invariants.Check(manager, EngineObject.FindObjectOfType<MapUI>(), when);
                    if (!ReferenceEquals(manager, lastManager))
                        tally.Games++;
                    else if (manager.State == GameState.EndLevel && lastState != GameState.EndLevel)
                        tally.Levels++;
                    (lastManager, lastState) = (manager, manager.State);
                    var loseOpen = HUD1.Instance?.losePopup?.GameObject.ActiveInHierarchy == true;
                    if (loseOpen && !loseWasOpen)
                        losePopups++;
                    loseWasOpen = loseOpen;
                }
                // Away from the game screens, every slot that offers a game must hold one it can resume.
                if (GameManager.Instance is null)
                    invariants.CheckOfferedSlots($"seed {seed}, input {input} ({place})");
            }
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"seed {seed}, input {input}: {e}");
        }
        finally
        {
            host.Dispose();
        }
        var losses = lostBefore + invariants.Losses;
        tally.Losses += losses;
        // One lose popup per lost game (a lost game left by the home button before the popup opens has none).
        Assert.True(losePopups <= losses && losses - losePopups <= tally.Games,
            $"seed {seed}: {losePopups} lose popups for {losses} lost games");
    }

    // The game as the window starts it: the first screen of the table, on the store given.
    private static HeadlessHost Start(MemoryPrefsStore store, int seed)
    {
        var host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = store;
        GameRandom.Current = new SeededRandom(seed);
        GameScreens.RegisterAll();
        ScreenLoader.Load(GameScreens.All[0].Name);
        return host;
    }

    // Queues one input; returns the frames it needs before the next (a pair: its taps and the removal).
    private static int Inject(HeadlessHost host, Random random, Temperament temperament, Tally tally, ref bool suspended)
    {
        var backend = host.Headless;
        if (suspended)
        {
            suspended = false;
            backend.Suspended = false;
            return 0;
        }
        var map = EngineObject.FindObjectOfType<MapUI>();
        var act = Pick(random, Weights[temperament]);
        // A player closes what covers the board, or picks a board on the home screen, by its buttons.
        if (temperament == Temperament.Player && act == Act.Pair && (Place().Contains(" / ", StringComparison.Ordinal) || map is null) && random.Next(2) == 0)
            act = Act.Button;
        switch (act)
        {
            case Act.Button when VisibleButtons() is { Count: > 0 } buttons:
                backend.QueueTap(Inside(buttons[random.Next(buttons.Count)], random));
                return 0;
            case Act.Tile when TilePoint(map, random) is { } tile:
                backend.QueueTap(tile);
                return 0;
            case Act.Pair when GameManager.Instance is { State: GameState.EnterLevel, matrix: { } matrix } manager && map is not null:
                var choice = random.Next(5) < 2 ? AutoPlayChoice.Worst : random.Next(4) == 0 ? AutoPlayChoice.Random : AutoPlayChoice.Hint;
                if (AutoPlayer.ChoosePair(matrix, choice, random, manager.gameStrategy) is { } pair && Camera.Main is { } camera)
                {
                    var a = camera.WorldToScreenPoint(map.cellsPos[pair.First.row, pair.First.col]);
                    var b = camera.WorldToScreenPoint(map.cellsPos[pair.Second.row, pair.Second.col]);
                    backend.QueueTap(a);
                    backend.QueueInput(new InputSnapshot(false, false, false, a, false, false));
                    backend.QueueTap(b);
                    return 5 + 20;
                }
                return 0;
            case Act.Key:
                var (key, modifiers) = Keys[random.Next(Keys.Length)];
                if (key == KeyCode.Escape)
                    backend.QueueEscape();
                else
                    backend.QueueKey(key, modifiers);
                return 0;
            case Act.RightClick:
                backend.QueueSecondaryClick(random.Next(2) == 0 && TilePoint(map, random) is { } cell ? cell : AnyPoint(random));
                return 0;
            case Act.Back:
                backend.QueueEscape();
                return 0;
            case Act.Pause:
                suspended = true;
                backend.Suspended = true;
                return 0;
            case Act.Wheel:
                backend.QueueWheel(AnyPoint(random), random.Next(2) == 0 ? -1f - random.Next(3) : 1f + random.Next(3));
                return 0;
            // Only away from a game, as a player reaches one: a game's save goes to the slot selected last.
            case Act.Jump when GameManager.Instance is null:
                Jump(random);
                tally.Jumps++;
                return 0;
        }
        backend.QueueTap(AnyPoint(random));
        return 0;
    }

    private static Act Pick(Random random, int[] weights)
    {
        var roll = random.Next(weights.Sum());
        for (var i = 0; i < weights.Length; i++)
        {
            if (roll < weights[i])
                return (Act)i;
            roll -= weights[i];
        }
        return Act.Anywhere;
    }

    // A screen of the game's table opened directly, as the home screen's round buttons open theirs; a game
    // screen opens its mode's slot on a board drawn at random, as its board button does.
    private static void Jump(Random random)
    {
        var screen = GameScreens.All[random.Next(GameScreens.All.Count)];
        if (!screen.NeedsOptions)
        {
            ScreenLoader.Load(screen.Name);
            return;
        }
        foreach (var mode in Enum.GetValues<GameMode>())
        {
            if (GameScreens.ScreenOf(mode) == screen.Name)
            {
                GameScreens.OpenSlot(mode, random.Next(2) == 0 ? DifficultLevel.Normal : DifficultLevel.Hard);
                return;
            }
        }
    }

    // Every button a press could reach now: live, active and taking presses, on the screen.
    private static List<RectTransform> VisibleButtons()
    {
        var rects = new List<RectTransform>();
        foreach (var button in EngineObject.FindObjectsOfType<Button>())
            if (button.Interactable && button.GameObject.GetComponent<RectTransform>() is { } rect && OnScreen(rect))
                rects.Add(rect);
        foreach (var button in EngineObject.FindObjectsOfType<RippleButton>())
            if (button.GameObject.GetComponent<RectTransform>() is { } rect && OnScreen(rect))
                rects.Add(rect);
        return rects;
    }

    private static bool OnScreen(RectTransform rect) =>
        rect.ScreenRect is { Width: > 0, Height: > 0 } r && r.X < 540 && r.Y < 960 && r.X + r.Width > 0 && r.Y + r.Height > 0;

    private static Vector2 Inside(RectTransform rect, Random random)
    {
        var r = rect.ScreenRect;
        return new Vector2(r.X + (r.Width * (0.1f + (0.8f * (float)random.NextDouble()))), r.Y + (r.Height * (0.1f + (0.8f * (float)random.NextDouble()))));
    }

    // A cell of the board, the border around the tiles included.
    private static Vector2? TilePoint(MapUI? map, Random random)
    {
        if (map is null || map.rowNum <= 2 || Camera.Main is not { } camera)
            return null;
        return camera.WorldToScreenPoint(map.cellsPos[random.Next(map.rowNum), random.Next(map.colNum)]);
    }

    private static Vector2 AnyPoint(Random random) => new(random.Next(540), random.Next(960));

    /// <summary>
    /// Where the next input lands: the screen (with the board of a game screen) and, when one is open, the
    /// topmost popup or panel over it: whatever covers the whole screen and takes presses (a dimmer under a
    /// dialog, a full-screen ad), or the survival shop's panel slid in.
    /// </summary>
    private static string Place()
    {
        var screen = ScreenLoader.ActiveScreenName;
        if (GameScreens.All.FirstOrDefault(s => s.Name == screen) is { NeedsOptions: true } && GameManager.Instance is { } manager)
            screen += " " + manager.difficultLevel;
        string? top = null;
        var topOrder = int.MinValue;
        foreach (var image in EngineObject.FindObjectsOfType<Image>())
        {
            if (!image.RaycastTarget)
                continue;
            var r = image.RectTransform.ScreenRect;
            var whole = r.X <= 0 && r.Y <= 0 && r.Width >= 540 && r.Height >= 960;
            var shop = image.GameObject.Name == "ShopPanel" && r.X < 540;
            if (!whole && !shop)
                continue;
            var order = image.GameObject.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
            // In creation order: a later one on the same canvas is drawn over an earlier one.
            if (order < topOrder)
                continue;
            topOrder = order;
            top = Name(image.GameObject);
        }
        return top is null ? screen : $"{screen} / {top}";
    }

    // A dimmer is named by what it dims for: the frame stack by its open popup, a bare dimmer by its parent.
    private static string Name(GameObject overlay)
    {
        if (overlay.GetComponent<HUD1>() is { Current: Component popup })
            return popup.GameObject.Name;
        return overlay.Name == "Dimmer" && overlay.Transform.Parent is { } parent ? parent.GameObject.Name : overlay.Name;
    }
}
