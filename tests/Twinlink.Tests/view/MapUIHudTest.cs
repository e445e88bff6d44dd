/*
 * Checks the clock and progress bar, the lose popup with its saved-game flag, and how a chosen
 * theme reaches the tiles. Each test builds a seeded BoardRig, acts through the map, the HUD or a
 * tap, and reads back labels, settings or sprites. The bar tests depend on order: the bar is
 * assigned and the label reference cleared before Start, which looks the label up, and only then
 * is the bar updated. Settings, HUD1 and the theme classes are shared state, so a rig must be set
 * up before they are read.
 */
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Audio;
using Twinlink.Tests.Screens.Frames;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>The read-outs the game manager drives, the lose popup, and the theme reaching the board.</summary>
[Collection("Singletons")]
public sealed class MapUIHudTest
{
    /// <summary>
    /// Seconds are cut, not rounded: 725.9 is 12 minutes and 5.9 seconds, shown as 12:05. Minutes
    /// may run past 99, a negative time shows as zero, and a fill of 1.3 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(59.99f, 0.25f, "00:59")]
    [InlineData(480f, 1f, "08:00")]
    [InlineData(725.9f, 0.5f, "12:05")]
    [InlineData(6000f, 1.3f, "100:00")]
    [InlineData(0f, 0f, "00:00")]
    [InlineData(-0.4f, 0f, "00:00")]
    public void The_countdown_shows_the_remaining_time_and_the_bar_its_fill(float remain, float fill, string text)
    {
        using var rig = new BoardRig(31);
        var map = rig.Map;
        var bar = new GameObject("Bar").AddComponent<Image>();
        var label = new GameObject("Time", bar.Transform).AddComponent<Label>();
        map.countDownBar = bar;
        // Cleared so that Start has to find the label itself, as a child of the bar.
        map.countdownText = null;
        map.Start();
        Assert.Same(label, map.countdownText);

        // The text comes from the manager's time and the fill from the argument, so the two are
        // set independently here.
        rig.Manager.remainTime = remain;
        map.UpdateCountDownBar(fill);
        Assert.Equal(text, label.Text);
        Assert.Equal(Math.Clamp(fill, 0f, 1f), bar.FillAmount, 5);
    }

    [Fact]
    public void Leisure_fills_the_bar_with_its_progress_and_shows_no_clock()
    {
        using var rig = new BoardRig(33);
        var bar = new GameObject("Bar").AddComponent<Image>();
        var label = new GameObject("Time", bar.Transform).AddComponent<Label>();
        // A text the clock cannot produce, so any write to the label would show.
        label.Text = "--:--";
        rig.Map.countDownBar = bar;
        rig.Map.countdownText = null;
        rig.Map.Start();
        Assert.Same(label, rig.Map.countdownText);
        // Switched after Start, so the update itself has to consult the mode. With 0 seconds left,
        // a clock would have written 00:00.
        rig.Manager.gameMode = GameMode.Leisure;
        rig.Manager.remainTime = 0f;

        rig.Map.UpdateCountDownBar(0.4f);

        Assert.Equal("--:--", label.Text);
        Assert.Equal(0.4f, bar.FillAmount, 5);
    }

    [Fact]
    public void A_bar_without_a_time_label_still_fills()
    {
        using var rig = new BoardRig(32);
        var bar = new GameObject("Bar").AddComponent<Image>();
        rig.Map.countDownBar = bar;
        // The bar has no child here, so Start finds nothing and the update has to work with a null
        // label.
        rig.Map.countdownText = null;
        rig.Map.Start();
        rig.Map.UpdateCountDownBar(0.4f);
        Assert.Null(rig.Map.countdownText);
        Assert.Equal(0.4f, bar.FillAmount, 5);
    }

    [Fact]
    public void The_lose_popup_shows_and_the_slot_no_longer_offers_the_game()
    {
        var store = new RecordingPrefsStore();
        // The hard board uses slot 1, which is why the key checked at the end is HAS_SAVE1.
        using var rig = new BoardRig(33, DifficultLevel.Hard, store);
        Assert.Equal(1, Settings.SaveMode);
        Assert.Equal(1, Settings.HasSave);
        var hud = HUD1.Instance!;
        Assert.False(hud.losePopup!.GameObject.ActiveSelf);

        rig.Map.ShowLoseDialog();

        Assert.Same(hud.losePopup, hud.Current);
        Assert.True(hud.losePopup.GameObject.ActiveInHierarchy);
        Assert.True(hud.image!.Enabled);
        Assert.Equal(0, Settings.HasSave);
        // Looks at what was flushed to the store, not just at the value held in Settings, so the
        // cleared flag would survive a restart.
        Assert.Equal(0, store.Flushed["HAS_SAVE1"]);
    }

    [Fact]
    public void A_lost_game_ends_on_the_lose_popup_and_play_again_starts_a_new_game_offered_for_resuming()
    {
        using var rig = new BoardRig(34);
        // One pair left on the board that can never be joined, and no shuffles: the game is lost.
        var board = MapUILayoutTest.Board(7, 12, (1, 1, 5), (1, 2, 6), (2, 1, 6), (2, 2, 5), (4, 4, 3), (4, 5, 3));
        // Set before the board goes in: with a shuffle left, the blocked position would not yet be
        // lost.
        rig.Manager.ShuffeNum = 0;
        // The 3 is the number of pairs: the 5s, the 6s and the 3s. Removing the 3s leaves a 2 by 2
        // block with the 5s on one diagonal and the 6s on the other.
        rig.UseBoard(board, GameStrategy.Normal, 3);
        rig.RemovePair(new Cell(4, 4), new Cell(4, 5));
        // Waits a tenth of a second beyond the delay, so the popup is already up when it is
        // checked.
        rig.Host.StepSeconds(TimeModeManager.EndGameDelay + 0.1f);

        Assert.True(rig.Manager.IsGameOver);
        var lose = HUD1.Instance!.losePopup!;
        Assert.Same(lose, HUD1.Instance.Current);
        Assert.True(lose.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Settings.HasSave);

        rig.Host.Tap(UiPoints.Centre(lose.Transform.Find("Panel/PlayAgain")!.GameObject));
        rig.Host.StepFrames(4);
        // Play again replaces the manager, so the rig's reference still points to the old one and
        // the new one is looked up by type.
        var manager = EngineObject.FindObjectOfType<TimeModeManager>()!;
        Assert.NotSame(rig.Manager, manager);
        Assert.Equal(GameState.EnterLevel, manager.State);
        // Like a game started from the home screen, the new one is offered again after a restart.
        Assert.Equal(1, Settings.HasSave);
    }

    [Fact]
    public void UpdateGuideText_shows_nothing()
    {
        using var rig = new BoardRig(35);
        rig.Host.StepFrames(1);
        // Compares the drawn texts of the whole screen, so guide text appearing anywhere would
        // fail the test.
        var texts = rig.Host.DrawnTexts();
        rig.Map.UpdateGuideText("(2,3)-(2,4)");
        rig.Host.StepFrames(1);
        Assert.Equal(texts, rig.Host.DrawnTexts());
    }

    [Fact]
    public void Choosing_a_theme_redraws_the_board_with_its_tiles()
    {
        using var rig = new BoardRig(36);
        // Single throws unless all tiles share one texture; used again after the change, it also
        // catches a tile left in the old theme.
        var before = rig.Map.cells.Values.Select(t => t.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Id).Distinct().Single();
        var selected = rig.Tile(2, 2);
        rig.TapCell(2, 2);

        // No frame is stepped after this assignment, so the redraw has to happen within it.
        ThemeResource.Instance.CurrentTheme = ThemeResource.Instance[1];

        Assert.Equal("CardSprites2", ThemeManager.Instance.themeName);
        var after = rig.Map.cells.Values.Where(t => t.ActiveSelf).Select(t => t.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Id).Distinct().Single();
        Assert.NotEqual(before, after);
        rig.AssertTilesMatchMatrix("after the theme change");
        Assert.Equal(rig.Map.colorPress, BoardRig.TintOf(selected));
        Assert.Equal(ThemeResource.Instance[1]!.id, Settings.CurrentTheme);
    }

    [Fact]
    public void The_board_opens_in_the_theme_of_its_slot()
    {
        var store = new MemoryPrefsStore();
        // Stored before the rig exists, because the board takes its theme while opening. The 1 at
        // the end of the key is the hard board's slot.
        store.SetString("CURRENT_THEME1", ThemeResource.CreateBuiltIn()[1]!.id);
        using var rig = new BoardRig(37, DifficultLevel.Hard, store);
        Assert.Equal("CardSprites2", ThemeManager.Instance.themeName);
        rig.AssertTilesMatchMatrix("hard board in the second theme");
    }

    [Fact]
    public void Choosing_a_theme_in_the_theme_popup_puts_it_on_the_board()
    {
        using var rig = new BoardRig(38);
        var rows = OpenThemePopup(rig);
        Assert.Equal(ThemeResource.Instance.Themes.Select(t => t.name), rows.Select(r => r.title!.Text));

        rig.Host.Tap(UiPoints.Centre(rows[1]));
        Assert.Equal("CardSprites2", ThemeManager.Instance.themeName);
        Assert.True(ThemeResource.Instance[1]!.unlock);
        Assert.False(rows[1].lockIcon!.ActiveSelf);
        // The tap lands on the popup and must not also select a tile lying beneath it.
        Assert.Null(rig.Map.firstSelectCell);
        rig.Host.Tap(UiPoints.Centre(rows[0]));
        Assert.Equal("CardSprites", ThemeManager.Instance.themeName);
        rig.AssertTilesMatchMatrix("back in the first theme");
    }

    /// <summary>Opens the theme popup as the controls strip does and waits for its list.</summary>
    private static List<ThemeItem> OpenThemePopup(BoardRig rig)
    {
        var hud = HUD1.Instance!;
        hud.ShowChangeTheme();
        var list = hud.changeThemePopup!.GetComponentInChildren<ThemesView>()!;
        Assert.True(rig.Host.StepUntil(() => list.items.Count == ThemeResource.Instance.ThemeCount, 3));
        // One more frame once the rows exist, before callers work out where to tap them.
        rig.Host.StepFrames(1);
        return list.items.Cast<ThemeItem>().ToList();
    }
}
