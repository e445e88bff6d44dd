using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.View;
using Xunit.Abstractions;

namespace Twinlink.Tests.Reliability;

/// <summary>
/// Random input over the time-mode screen and its popups and panels: taps on tiles, on the controls and
/// anywhere, the back key, window pauses and resumes, with the invariants checked at every frame. Each
/// seed is replayable; a failure names its seed and input. TWINLINK_MONKEY_INPUTS sets the total of a
/// full run, TWINLINK_MONKEY_SEED the first seed (with 5000 inputs: that seed alone).
/// </summary>
[Collection("Singletons")]
public sealed class MonkeyTest(ITestOutputHelper output)
{
    public const string InputsVariable = "TWINLINK_MONKEY_INPUTS";

    /// <summary>Replays one seed (the one a failure named) instead of seeds from 1 on.</summary>
    public const string SeedVariable = "TWINLINK_MONKEY_SEED";
    private const int DefaultInputs = 5_000;
    private const int InputsPerSeed = 5_000;

    [Fact]
    public void Random_input_over_the_time_mode_screen_keeps_every_invariant()
    {
        var total = SoakTest.Levels(InputsVariable, DefaultInputs);
        var done = 0;
        var games = 0;
        var losses = 0;
        var started = DateTime.UtcNow;
        var first = SoakTest.Levels(SeedVariable, 1);
        for (var seed = first; done < total; seed++)
        {
            var count = Math.Min(InputsPerSeed, total - done);
            var (seedGames, seedLosses) = RunSeed(seed, count);
            games += seedGames;
            losses += seedLosses;
            done += count;
        }
        output.WriteLine($"{done} inputs, {games} games opened, {losses} lost, in {(DateTime.UtcNow - started).TotalSeconds:F1} s");
        Assert.True(games > 0);
    }

    private static (int Games, int Losses) RunSeed(int seed, int count)
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        GameScreens.RegisterAll();
        GameRandom.Current = new SeededRandom(seed);
        var random = new Random(seed);
        var invariants = new RunInvariants(host);
        var games = 0;
        var losePopups = 0;
        var loseWasOpen = false;
        var input = 0;
        var suspended = false;
        var framesWithoutGame = 0;
        try
        {
            TimeModeScene.OpenNewGame(random.Next(2) == 0 ? DifficultLevel.Normal : DifficultLevel.Hard);
            games++;
            for (input = 0; input < count; input++)
            {
                var manager = EngineObject.FindObjectOfType<TimeModeManager>();
                var map = EngineObject.FindObjectOfType<MapUI>();
                Inject(host, random, map, ref suspended);
                var frames = 1 + random.Next(random.Next(10) == 0 ? 60 : 4);
                for (var f = 0; f < frames; f++)
                {
                    host.StepFrames(1);
                    manager = EngineObject.FindObjectOfType<TimeModeManager>();
                    if (manager?.fsm is null)
                    {
                        // Left for the home screen: open a board again as its buttons would.
                        if (++framesWithoutGame > 30)
                        {
                            framesWithoutGame = 0;
                            TimeModeScene.OpenSlot(random.Next(2) == 0 ? DifficultLevel.Normal : DifficultLevel.Hard);
                            games++;
                        }
                        continue;
                    }
                    framesWithoutGame = 0;
                    invariants.Check(manager, EngineObject.FindObjectOfType<MapUI>(), $"seed {seed}, input {input}");
                    var loseOpen = HUD1.Instance?.losePopup?.GameObject.ActiveInHierarchy == true;
                    if (loseOpen && !loseWasOpen)
                        losePopups++;
                    loseWasOpen = loseOpen;
                }
            }
        }
        catch (Exception e) when (e is not Xunit.Sdk.XunitException)
        {
            Assert.Fail($"seed {seed}, input {input}: {e}");
        }
        // One lose popup per lost game (a lost game left by the home button before the popup opens has none).
        Assert.True(losePopups <= invariants.Losses && invariants.Losses - losePopups <= games,
            $"seed {seed}: {losePopups} lose popups for {invariants.Losses} lost games");
        return (games, invariants.Losses);
    }

    private static void Inject(HeadlessHost host, Random random, MapUI? map, ref bool suspended)
    {
        var roll = random.Next(100);
        if (suspended || roll < 2)
        {
            suspended = !suspended;
            host.Headless.Suspended = suspended;
            return;
        }
        if (roll < 6)
        {
            host.Headless.QueueEscape();
            return;
        }
        Vector2 point;
        if (roll < 55 && map is not null && map.rowNum > 2 && Camera.Main is { } camera)
        {
            // A tile (or the border around them).
            var r = random.Next(map.rowNum);
            var c = random.Next(map.colNum);
            point = camera.WorldToScreenPoint(map.cellsPos[r, c]);
        }
        else if (roll < 80)
        {
            (Vector2 Position, Vector2 Size)[] areas =
            [
                ControlsStrip.HomeButtonArea, ControlsStrip.PauseButtonArea, ControlsStrip.HintButtonArea,
                ControlsStrip.ShuffleButtonArea, ControlsStrip.TimeItemArea, ControlsStrip.ThemeButtonArea,
                LevelCompletePanel.NextButtonArea,
            ];
            var (position, size) = areas[random.Next(areas.Length)];
            point = position + new Vector2((float)random.NextDouble() * size.X, (float)random.NextDouble() * size.Y);
        }
        else
            point = new Vector2(random.Next(540), random.Next(960));
        host.Headless.QueueTap(point);
    }
}
