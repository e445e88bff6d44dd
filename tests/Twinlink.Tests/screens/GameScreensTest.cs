/*
 * Checks the table of screens and the save slots behind it. The first class shows that RegisterAll
 * fills the loader's table and creates the SceneManager; the second moves between running games
 * through GameScreens and checks that each one is saved under its own mode and board. Both use
 * static registries and settings, so they share the "Singletons" collection.
 */
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

[Collection("Singletons")]
public sealed class GameScreensTest
{
    [Fact]
    public void RegisteringTheTableMakesEveryScreenLoadableCreatesTheLoaderAndPutsTheHomeScreenFirst()
    {
        using var host = new HeadlessHost();
        // Nothing may be registered yet, or the checks after RegisterAll would pass without it
        // having done anything.
        Assert.All(GameScreens.All, s => Assert.False(ScreenLoader.IsRegistered(s.Name)));
        Assert.Null(SceneManager.Instance);

        GameScreens.RegisterAll();

        Assert.All(GameScreens.All, s => Assert.True(ScreenLoader.IsRegistered(s.Name), s.Name));
        Assert.NotNull(SceneManager.Instance);
        // The loader carries out screen changes, so it has to survive them itself.
        Assert.True(SceneManager.Instance.GameObject.IsPersistent);
        Assert.Equal(HomeScreen.Name, GameScreens.All[0].Name);
        Assert.Equal("Home", GameScreens.All[0].Name);
        // Compared as a sequence, so the order of these entries in the table counts as well as the
        // set of them.
        Assert.Equal([TimeModeScene.ScreenName, LeisureModeScene.ScreenName, ChallengeModeScene.ScreenName, SurvivalModeScene.ScreenName], GameScreens.All.Where(s => s.NeedsOptions).Select(s => s.Name));
    }
}

[Collection("Singletons")]
public sealed class GameSlotTest
{
    // A game screen opened straight from another (a link, a shortcut) selects the new game's slot before the
    // running game has ended; the game ending meanwhile must still save in its own slot, so the slot opened
    // resumes its own game.
    [Fact]
    public void A_game_left_for_another_modes_saved_game_saves_in_its_own_slot_and_the_other_resumes()
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = new MemoryPrefsStore();
        GameRandom.Current = new SeededRandom(2);
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
        GameScreens.OpenNewGame(GameMode.Survival, DifficultLevel.Normal);
        Assert.True(host.StepUntil(() => GameManager.Instance is { gameMode: GameMode.Survival, State: GameState.EnterLevel }, 30));
        // A score of 40 marks this game; a new survival game started in place of the saved one
        // would not show it.
        GameManager.Instance!.score = 40;
        GameManager.Instance.SaveGame();

        GameScreens.OpenNewGame(GameMode.Leisure, DifficultLevel.Hard);
        Assert.True(host.StepUntil(() => GameManager.Instance is { gameMode: GameMode.Leisure, State: GameState.EnterLevel }, 60));
        // The leisure game is still running here, so its save happens after the survival slot has
        // been selected.
        GameScreens.OpenSlot(GameMode.Survival, DifficultLevel.Normal);
        Assert.True(host.StepUntil(() => GameManager.Instance is { gameMode: GameMode.Survival, State: GameState.EnterLevel }, 60));

        Assert.DoesNotContain(host.LogLines, l => l.Message.Contains("cannot be resumed", StringComparison.Ordinal));
        Assert.Equal(40, GameManager.Instance!.score);
        foreach (var (mode, board, cells) in new[] { (GameMode.Leisure, DifficultLevel.Hard, 120), (GameMode.Survival, DifficultLevel.Normal, 84) })
        {
            // ReadSavedGame reads the slot SaveMode points at, so the slot is set first. The cell
            // counts tell the boards apart: 12 by 10 is 120 and 7 by 12 is 84.
            Settings.SaveMode = SaveSlots.Of(mode, board);
            var record = Settings.ReadSavedGame();
            Assert.Equal(((int)mode, (int)board, cells), (record.GameMode, record.DifficultLevel, record.Matrix.Length));
        }
    }
}
