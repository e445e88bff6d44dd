/*
 * Runs the home screen's settings dialog against a real database file and taps it as a player
 * would. Start doubles as a restart: it closes the running host and store and opens the same file
 * again, so whatever a test finds afterwards has been on disk. The tests cover three things:
 * settings that survive a restart, the reset of saved games with its question, and the order in
 * which the back key closes what is open. Snapshot reads the stored keys so that a cancelled reset
 * can be compared with the state before it.
 */
using System.Globalization;
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;
using Twinlink.Tests.Foundation;

namespace Twinlink.Tests.Screens;

/// <summary>
/// The home screen's settings dialog on a store on disk: what it sets comes back after a restart,
/// and "Reset saves" asks first and clears the saved games of every slot only after "yes".
/// </summary>
[Collection("Singletons")]
public sealed class SettingsDialogTest : IDisposable
{
    /// <summary>
    /// Outlives each host and store, which is what lets a second Start find the first one's data.
    /// </summary>
    private readonly TempFolder folder = new();
    private HeadlessHost? host;
    private SqlitePrefsStore? store;

    /// <summary>
    /// The store goes before the folder, since an open database file can keep its folder from being
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        store?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The store, the random source and the screens must be in place before the home screen loads,
    /// because that screen is built from them. A host obtained earlier is disposed by the next call
    /// and must not be used after it.
    /// </summary>
    private HeadlessHost Start()
    {
        host?.Dispose();
        store?.Dispose();
        host = new HeadlessHost(AssetFiles.Root);
        store = SqlitePrefsStore.Open(folder.Combine("prefs.db"));
        Settings.Store = store;
        GameRandom.Current = new SeededRandom(5);
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
        ScreenLoader.Load(HomeScreen.Name);
        host.StepFrames(2);
        return host;
    }

    [Fact]
    public void What_the_dialog_sets_comes_back_after_a_restart()
    {
        var first = Start();
        OpenSettings();
        Assert.Equal(OnOffSwitch.OffText, Caption(HomeScreen.ClearableSwitchName));
        Assert.Equal(OnOffSwitch.OffText, Caption(HomeScreen.FullscreenSwitchName));

        Tap(HomeScreen.ClearableSwitchName);
        Tap(HomeScreen.FullscreenSwitchName);
        Tap("MusicSwitch");
        var animals = ThemeRow("Animals");
        Assert.True(animals.lockIcon!.ActiveSelf, "a theme never chosen shows its lock");
        // The row is found by its theme's name, not by an object name, so it is tapped through its
        // rectangle.
        TapAt(animals.GetComponent<RectTransform>()!.ScreenRect);
        first.StepFrames(2);
        Assert.Equal([true], first.FullscreenRequests);
        Assert.Equal(OnOffSwitch.OnText, Caption(HomeScreen.FullscreenSwitchName));

        // The desktop keeps the window's own state; here a restart in a window, as after --window.
        var second = Start();
        OpenSettings();
        Assert.True(Settings.OnlyClearableDeals);
        Assert.False(Settings.MusicOn);
        Assert.Equal(OnOffSwitch.OnText, Caption(HomeScreen.ClearableSwitchName));
        Assert.Equal(OnOffSwitch.OffText, Caption(HomeScreen.FullscreenSwitchName));
        Assert.False(ThemeRow("Animals").lockIcon!.ActiveSelf);
        // Chosen on the home screen, the tiles are those of every board of every mode.
        var chosen = ThemeResource.Instance.Themes.Single(t => t.name == "Animals");
        // SaveMode selects the slot whose theme CurrentTheme reads, so going through all slots
        // shows that one choice was written to each.
        for (var slot = 0; slot < SaveSlots.Count; slot++)
        {
            Settings.SaveMode = slot;
            Assert.Same(chosen, ThemeResource.Instance.CurrentTheme);
        }

        // F11 and the switch are one setting: the switch follows the key.
        second.PressKey(KeyCode.F11);
        second.StepFrames(1);
        Assert.Equal(OnOffSwitch.OnText, Caption(HomeScreen.FullscreenSwitchName));
        Tap(HomeScreen.FullscreenSwitchName);
        // The second host starts its own list: true comes from F11 and false from the tap, and the
        // first host's request is not in it.
        Assert.Equal([true, false], second.FullscreenRequests);
    }

    [Fact]
    public void Reset_saves_asks_first_and_clears_every_slots_game_only_after_yes()
    {
        Start();
        // Only some slots get a game, so the reset meets both filled and empty ones. The score 900
        // + slot keeps the three records apart.
        foreach (var slot in new[] { 0, 3, 7 })
        {
            Settings.SaveMode = slot;
            Settings.WriteSavedGame(new SavedGameRecord((int)GameMode.Time, 0, 2, 900 + slot, 0, 4, 3, 20, 3, [1, 2, 3]), offerForResume: true);
            Settings.CurrentTheme = "kept-theme";
        }
        Settings.SaveMode = 0;
        // The two best scores, the music setting and the themes above are what the reset has to
        // leave alone.
        Settings.BestScore = 4200;
        Settings.Store.SetInt(Settings.BestScoreKey(GameMode.Survival, DifficultLevel.Hard), 77);
        Settings.MusicOn = false;
        // Taken before the restart and compared after it, so it also shows that every value came
        // back from disk.
        var before = Snapshot();
        Start();
        Assert.True(GameObject.Find(HomeScreen.ResumeButtonName(GameMode.Time, DifficultLevel.Normal))!.ActiveSelf);
        OpenSettings();

        Tap(HomeScreen.ResetSavesName);
        Assert.Contains(HomeScreen.ResetQuestion, host!.DrawnTexts());
        Assert.Equal(before, Snapshot());
        // "No" must change nothing, so the snapshot is compared once while the question is open
        // and once after it has closed.
        Tap("No");
        host.StepSeconds(0.3f);
        Assert.DoesNotContain(HomeScreen.ResetQuestion, host.DrawnTexts());
        Assert.Equal(before, Snapshot());

        Tap(HomeScreen.ResetSavesName);
        Tap("Yes");
        host.StepSeconds(0.3f);
        for (var slot = 0; slot < SaveSlots.Count; slot++)
        {
            Assert.False(Settings.HasSaveIn(slot), $"slot {slot} still offers its game");
            Settings.SaveMode = slot;
            var record = Settings.ReadSavedGame();
            Assert.Empty(record.Matrix);
            // The record's own Matrix goes into the expected value, so this comparison rests on
            // the nine numbers; that the matrix is empty is checked just above.
            Assert.Equal(new SavedGameRecord(0, 0, 0, 0, 0, 0, 0, 0, 0, record.Matrix), record);
        }
        foreach (var slot in new[] { 0, 3, 7 })
        {
            Settings.SaveMode = slot;
            Assert.Equal("kept-theme", Settings.CurrentTheme);
        }
        // SaveMode is 7 by now, while this score was set with SaveMode 0, so it also shows that
        // the best score does not follow the slot.
        Assert.Equal(4200, Settings.BestScore);
        Assert.Equal(77, Settings.Store.GetInt(Settings.BestScoreKey(GameMode.Survival, DifficultLevel.Hard)));
        Assert.False(Settings.MusicOn);
        // The button has to vanish from the home screen already on display, without a reload.
        Assert.Null(GameObject.Find(HomeScreen.ResumeButtonName(GameMode.Time, DifficultLevel.Normal)));
        Assert.DoesNotContain(host.LogLines, l => l.Level == LogLevel.Error);

        // After a restart nothing is offered for resuming.
        Start();
        foreach (var (mode, _, _) in HomeScreen.Modes)
            foreach (var board in new[] { DifficultLevel.Normal, DifficultLevel.Hard })
                Assert.Null(GameObject.Find(HomeScreen.ResumeButtonName(mode, board)));
    }

    [Fact]
    public void The_back_key_closes_the_open_dialog_or_popup_before_it_quits()
    {
        var game = Start();
        OpenSettings();
        Tap(HomeScreen.ResetSavesName);
        game.PressEscape();
        game.StepSeconds(0.3f);
        Assert.True(game.IsRunning);
        Assert.DoesNotContain(HomeScreen.ResetQuestion, game.DrawnTexts());
        Assert.True(GameObject.Find("SettingDialog") is { ActiveSelf: true }, "the settings stay open under the popup");

        game.PressEscape();
        game.StepSeconds(BaseScene.DialogTweenTime + 0.2f);
        Assert.True(game.IsRunning);
        Assert.Null(GameObject.Find("SettingDialog"));

        // With nothing left open, the same key now quits the game.
        game.PressEscape();
        game.StepFrames(2);
        Assert.False(game.IsRunning);
    }

    // Every key of the store with its value, to compare before and after.
    private Dictionary<string, string> Snapshot()
    {
        var keys = new List<string> { Settings.BEST_SCORE, Settings.MUSIC, Settings.BestScoreKey(GameMode.Survival, DifficultLevel.Hard) };
        // Per-slot keys are a name followed by the slot number, so slot 3 adds each saved-game key
        // and the theme key with "3" at the end.
        for (var slot = 0; slot < SaveSlots.Count; slot++)
            keys.AddRange(Settings.SavedGameKeys.Append(Settings.CURRENT_THEME).Select(k => k + slot.ToString(CultureInfo.InvariantCulture)));
        // Matrix and theme are stored as text and need GetString; the other keys hold integers.
        // The match is by prefix because the slot number follows the name.
        bool text(string key) => key.StartsWith(Settings.MATRIX, StringComparison.Ordinal) || key.StartsWith(Settings.CURRENT_THEME, StringComparison.Ordinal);
        // "-" stands for a missing key and so keeps it apart from a stored 0.
        return keys.ToDictionary(k => k, k => !Settings.Store.HasKey(k) ? "-"
            : text(k) ? Settings.Store.GetString(k) : Settings.Store.GetInt(k).ToString(CultureInfo.InvariantCulture));
    }

    private void OpenSettings()
    {
        Tap("SettingButton");
        // Waits out the opening tween, so that the controls have reached their final places before
        // a test taps them.
        host!.StepSeconds(BaseScene.DialogTweenTime + 0.2f);
    }

    private static string Caption(string switchName) => GameObject.Find(switchName)!.GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// Single makes the test fail if no row, or more than one, carries the title.
    /// </summary>
    private static ThemeItem ThemeRow(string title) =>
        GameObject.Find("ThemeList")!.GetComponentsInChildren<ThemeItem>().Single(i => i.theme?.name == title);

    private void Tap(string name)
    {
        TapAt(GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect);
        host!.StepFrames(1);
    }

    private void TapAt(RectF rect) => host!.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
}
