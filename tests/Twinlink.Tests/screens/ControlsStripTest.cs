/*
 * Taps the controls around a time-mode board at the centres of the areas ControlsStrip declares,
 * then reads the outcome from the manager's counters, the map's markers and selection, and the
 * strip's labels. Each test builds a BoardRig, which holds the host, the manager and the map, and
 * disposes it at the end. The tests touch process-wide state such as TimeModeManager.instance, the
 * event dispatcher, the settings store and the ad hook, so they sit in the "Singletons"
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Audio;
using Twinlink.Tests.Screens.Frames;
using Twinlink.Tests.View;
using Twinlink.View;

namespace Twinlink.Tests.Screens;

/// <summary>The controls around the board on the time-mode screen, pressed where the player presses them.</summary>
[Collection("Singletons")]
public sealed class ControlsStripTest
{
    /// <summary>
    /// Position is the area's corner, so adding half the size gives the middle: a corner of (10,
    /// 20) with size (40, 60) gives (30, 50).
    /// </summary>
    private static Vector2 Centre((Vector2 Position, Vector2 Size) area) => area.Position + area.Size / 2;

    /// <summary>
    /// Searches the live objects on each call, so it needs a BoardRig to be open; without a strip
    /// the result is null despite the "!".
    /// </summary>
    private static ControlsStrip Strip() => EngineObject.FindObjectOfType<ControlsStrip>()!;

    private static int[,] Board(params (int Row, int Col, int Kind)[] tiles) => MapUILayoutTest.Board(7, 12, tiles);

    [Fact]
    public void The_counters_start_at_the_modes_items_and_follow_the_manager()
    {
        using var rig = new BoardRig(61);
        var strip = Strip();
        Assert.Equal(("5", "5", "3"), (strip.HintCount!.Text, strip.ShuffleCount!.Text, strip.TimeCount!.Text));
        // No frame is stepped between these writes and the check, so the labels must change as
        // part of setting the properties, not in a later refresh.
        rig.Manager.TimeNum = 7;
        rig.Manager.ShuffeNum = 2;
        Assert.Equal(("2", "7"), (strip.ShuffleCount.Text, strip.TimeCount.Text));
    }

    [Fact]
    public void Pressing_the_hint_twice_blinks_the_pair_and_spends_one_hint()
    {
        using var rig = new BoardRig(62);
        var map = rig.Map;
        // Pairs are kept as cell ids, key to value, and an id becomes a row and column only
        // together with the board's dimensions.
        var (key, value) = rig.Manager.currentPairCellIds.First();
        var first = BaseUtil.GetCellById(key, map.row, map.col);
        var second = BaseUtil.GetCellById(value, map.row, map.col);
        // The hint moves the markers in X and Y only, so their depth is read beforehand and
        // expected again afterwards.
        var depth = map.firstTarget!.Transform.Position.Z;

        rig.Host.Tap(Centre(ControlsStrip.HintButtonArea));
        // The first tap takes the count from 5 to 4. The second finds the hint already showing and
        // must neither spend another nor hide it.
        rig.Host.Tap(Centre(ControlsStrip.HintButtonArea));

        Assert.Equal(4, rig.Manager.searchNum);
        Assert.Equal("4", Strip().HintCount!.Text);
        Assert.True(map.hasHint);
        Assert.True(map.firstTarget.ActiveSelf && map.secondTarget!.ActiveSelf);
        var at1 = map.cellsPos[first.row, first.col];
        var at2 = map.cellsPos[second.row, second.col];
        Assert.Equal(new Vector3(at1.X, at1.Y, depth), map.firstTarget.Transform.Position);
        Assert.Equal(new Vector3(at2.X, at2.Y, depth), map.secondTarget.Transform.Position);
        // Showing a hint marks two tiles but selects neither, so the player's next press still
        // picks a first tile.
        Assert.Null(map.firstSelectCell);

        // The blink: down to half over 0.2 s and back over the next 0.2 s, on and on.
        var picture = map.firstTarget.GetComponent<SpriteRenderer>()!;
        var alphas = new List<float>();
        // One blink lasts 24 frames, so 100 frames hold four whole blinks and the low point is met
        // at least four times wherever the sampling starts.
        for (var frame = 0; frame < 100; frame++)
        {
            rig.Host.StepFrames(1);
            alphas.Add(picture.Color.A / 255f);
        }
        // Alpha is stored as a byte, so exactly one half cannot occur: 127 gives 0.498 and 128
        // gives 0.502, hence the small tolerance.
        Assert.InRange(alphas.Min(), 0.49f, 0.51f);
        Assert.InRange(alphas.Max(), 0.99f, 1f);
        // Near the turn two frames round to the same alpha; each run of them is one turn.
        var lows = Enumerable.Range(0, alphas.Count).Where(i => alphas[i] < 0.51f && (i == 0 || alphas[i - 1] >= 0.51f)).ToList();
        Assert.True(lows.Count >= 4, $"half alpha at frames {string.Join(' ', lows)}");
        // Down in 0.2 s and back in 0.2 s is 0.4 s, which makes 24 frames at 60 a second. An equal
        // gap between all lows shows the blink does not drift.
        Assert.All(lows.Zip(lows.Skip(1)), p => Assert.Equal(24, p.Second - p.First));
        Assert.Equal(picture.Color.A, map.secondTarget.GetComponent<SpriteRenderer>()!.Color.A);
    }

    [Fact]
    public void The_last_hint_leaves_zero_shown_bold_and_later_counts_stay_bold()
    {
        using var rig = new BoardRig(63);
        var label = Strip().HintCount!;
        // Set to one so that a single tap spends the last hint; a count of one is still drawn in
        // the normal weight.
        rig.Manager.SearchNum = 1;
        Assert.False(label.IsBold);

        rig.Host.Tap(Centre(ControlsStrip.HintButtonArea));
        Assert.Equal(0, rig.Manager.searchNum);
        Assert.Equal((ControlsStrip.HintZeroText, true), (label.Text, label.IsBold));

        // Reaching zero turns bold on and nothing turns it off again, so a refilled count keeps
        // the heavier look.
        rig.Manager.SearchNum = 3;
        Assert.Equal(("3", true), (label.Text, label.IsBold));
    }

    [Fact]
    public void A_hint_with_no_pair_known_does_nothing_and_costs_nothing()
    {
        using var rig = new BoardRig(64);
        // Search takes its pair from this dictionary. With it empty the call must end before it
        // touches the count, the hint flag or the markers.
        rig.Manager.currentPairCellIds.Clear();
        rig.Map.Search();
        Assert.Equal((5, false, false), (rig.Manager.searchNum, rig.Map.hasHint, rig.Map.firstTarget!.ActiveSelf));
    }

    // Time mode offers more hints when there are none; another mode has no offer and nothing happens.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_hints_the_time_mode_offers_more_and_other_modes_do_nothing(bool timeMode)
    {
        using var rig = new BoardRig(65);
        rig.Host.StepFrames(1);
        var offer = rig.Manager.SearchPopups!;
        // The offer depends on the static time-mode instance, so this makes sure it is the rig's
        // manager before one of the cases clears it.
        Assert.Same(rig.Manager, TimeModeManager.instance);
        var manager = (GameManager)rig.Manager;
        if (!timeMode)
        {
            // As on a leisure screen: its own manager, and no time-mode manager open.
            manager = new GameObject("Leisure").AddComponent<LeisureModeManager>();
            rig.Map.gameManager = manager;
            // The known pairs are carried over so that the missing hints, and not a missing pair,
            // are the reason nothing happens.
            manager.currentPairCellIds = new Dictionary<int, int>(rig.Manager.currentPairCellIds);
            TimeModeManager.instance = null;
        }
        manager.SearchNum = 0;

        rig.Host.Tap(Centre(ControlsStrip.HintButtonArea));

        Assert.Equal(timeMode, offer.ActiveSelf);
        Assert.Equal((0, false, false), (manager.searchNum, rig.Map.hasHint, rig.Map.firstTarget!.ActiveSelf));
        if (!timeMode)
            return;
        // The video button asks the ads for a rewarded video through the screen's controller.
        var asked = 0;
        // A static hook, replaced here by a counter that grants no reward, which is why the hint
        // count is still zero at the end.
        GameAds.ShowRewardVideo = () => asked++;
        rig.Host.Tap(UiPoints.Centre(offer.Transform.Find("VideoButton")!.GameObject));
        Assert.Equal(1, asked);
        // The offer covers the board: a press on a tile under it selects nothing.
        rig.TapCell(3, 5);
        // The tap lands on the offer's layer and must not reach the map; a selection here would
        // mean presses leak through the dialog.
        Assert.Null(rig.Map.firstSelectCell);
        rig.Host.Tap(Centre(HintOfferPanel.CloseButtonArea));
        Assert.False(offer.ActiveSelf);
        Assert.Equal(0, manager.searchNum);
    }

    [Fact]
    public void With_no_shuffle_left_the_shuffle_button_changes_nothing()
    {
        using var rig = new BoardRig(66);
        rig.Manager.ShuffeNum = 0;
        // The board and the pairs are copied before the tap, since a shuffle made in place would
        // otherwise change the expected values along with the actual ones.
        var board = (int[,])rig.Matrix.Clone();
        var pair = new Dictionary<int, int>(rig.Manager.currentPairCellIds);
        var sent = 0;
        // The handler is held in a variable because the same delegate has to be given to
        // RemoveListener.
        EventDispatcher.Handler count = (_, _) => sent++;
        EventDispatcher.Instance.AddListener(EventType.SHUFFE_CHANGE, count, 0);
        try
        {
            // The dispatcher is a singleton that may outlive this rig, so the listener is removed
            // even when the tap throws.
            rig.Host.Tap(Centre(ControlsStrip.ShuffleButtonArea));
        }
        finally
        {
            EventDispatcher.Instance.RemoveListener(EventType.SHUFFE_CHANGE, count);
        }
        Assert.Equal(0, sent);
        Assert.Equal(board, rig.Matrix);
        Assert.Equal(pair, rig.Manager.currentPairCellIds);
        Assert.Equal((0, 5, "0"), (rig.Manager.shuffeNum, rig.Manager.searchNum, Strip().ShuffleCount!.Text));
        rig.AssertTilesMatchMatrix("after a shuffle with none left");
    }

    [Fact]
    public void A_shuffle_spends_one_and_deals_the_same_tiles_anew_keeping_the_selection_and_the_hint()
    {
        using var rig = new BoardRig(67);
        // The sorted kinds tell whether the same tiles are still there, while the cloned board
        // tells whether they moved; a correct shuffle keeps the first and changes the second.
        var before = Kinds(rig.Matrix);
        var board = (int[,])rig.Matrix.Clone();
        rig.TapCell(2, 2);
        var selected = rig.Map.firstSelectCell;
        // Shows the hint straight through the map, so that a selected tile and a hint are both
        // present when the shuffle comes.
        rig.Map.SearchPair();

        rig.Host.Tap(Centre(ControlsStrip.ShuffleButtonArea));

        Assert.Equal((4, "4"), (rig.Manager.shuffeNum, Strip().ShuffleCount!.Text));
        Assert.NotEqual(board, rig.Matrix);
        Assert.Equal(before, Kinds(rig.Matrix));
        // Pairs found before the shuffle point at cells that now hold other tiles, so the
        // manager's pairs must equal a fresh search of the new board and must not be empty.
        Assert.Equal(CoreGame.GetAvailablePair(rig.Matrix), rig.Manager.currentPairCellIds);
        Assert.NotEmpty(rig.Manager.currentPairCellIds);
        rig.AssertTilesMatchMatrix("after the player's shuffle");
        // Compared by reference: the shuffle must leave the very same selection object in place,
        // not select an equal cell again.
        Assert.Same(selected, rig.Map.firstSelectCell);
        Assert.True(rig.Map.hasHint && rig.Map.firstTarget!.ActiveSelf);
        Assert.Equal(GameState.EnterLevel, rig.Manager.State);
    }

    /// <summary>
    /// Leaves out cells of zero or less and sorts the rest, so boards with the same tiles in
    /// different places compare equal: 0, 5, 3, 5 becomes 3, 5, 5.
    /// </summary>
    private static List<int> Kinds(int[,] m) => m.Cast<int>().Where(k => k > 0).Order().ToList();

    [Fact]
    public void The_countdown_on_the_strip_is_the_maps_and_time_mode_never_writes_it()
    {
        using var rig = new BoardRig(68);
        var map = rig.Map;
        Assert.NotNull(map.countDownBar);
        // The map's countdown text must be the label inside the strip's bar; a separate label
        // would be updated without the player seeing it.
        Assert.Same(map.countDownBar!.GameObject.GetComponentInChildren<Label>(), map.countdownText);
        Assert.Equal((ControlsStrip.NoClockText, 1f), (map.countdownText!.Text, map.countDownBar.FillAmount));

        var pair = rig.FindPair()!.Value;
        rig.RemovePair(pair.First, pair.Second);
        // Removing a pair and letting three seconds pass would move a running clock; here the
        // text, the fill and the remaining time all keep their starting values.
        rig.Host.StepSeconds(3f);
        Assert.Equal((ControlsStrip.NoClockText, 1f, 0f), (map.countdownText.Text, map.countDownBar.FillAmount, rig.Manager.remainTime));

        // The seconds are cut, not rounded, so 59.99 reads 00:59. The fill is simply the argument
        // passed, with no relation to the remaining time.
        rig.Manager.remainTime = 59.99f;
        map.UpdateCountDownBar(0.25f);
        Assert.Equal(("00:59", 0.25f), (map.countdownText.Text, map.countDownBar.FillAmount));
    }

    [Fact]
    public void A_cleared_board_waits_on_the_level_complete_panel_whose_Next_leads_on_exactly_once()
    {
        using var rig = new BoardRig(69);
        var panel = rig.Manager.levelCompletepanel!;
        Assert.False(panel.ActiveSelf);
        // Two equal neighbours are the whole board, so removing them clears it and ends the level.
        rig.UseBoard(Board((2, 2, 9), (2, 3, 9)), GameStrategy.Normal, 1);
        rig.RemovePair(new Cell(2, 2), new Cell(2, 3));

        Assert.Equal(GameState.EndLevel, rig.Manager.State);
        Assert.True(panel.ActiveSelf);
        Assert.Contains("Score " + rig.Manager.score, rig.Host.DrawnTexts());
        // Waits a second longer than NextLevelDelay to show that no timer leads on while the panel
        // is open.
        rig.Host.StepSeconds(GameManager.NextLevelDelay + 1f);
        Assert.Equal((GameState.EndLevel, 1), (rig.Manager.State, rig.Manager.level));

        var next = panel.GetComponent<LevelCompletePanel>()!.NextButton!;
        rig.Host.Tap(Centre(LevelCompletePanel.NextButtonArea));
        // A second click sent straight to the button, as the panel may no longer take a tap. If
        // both clicks counted, the level would be 3 instead of 2.
        next.Click();
        rig.Host.StepFrames(2);

        Assert.False(panel.ActiveSelf);
        Assert.Equal((GameState.EnterLevel, 2, "Lv.2"), (rig.Manager.State, rig.Manager.level, rig.Map.LevelText!.Text));
        rig.AssertTilesMatchMatrix("the next board");
    }

    // The lose popup opens through the hook the screen binds; bound or not, the slot stops offering the game.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lost_game_opens_the_lose_popup_through_its_hook_and_the_slot_no_longer_offers_it(bool bound)
    {
        var store = new RecordingPrefsStore();
        using var rig = new BoardRig(70, DifficultLevel.Hard, store);
        var opened = 0;
        rig.Map.openLosePopup = bound ? () => opened++ : null;
        // Starting the hard time game has already marked slot 1 as resumable, so the zero below
        // comes from losing.
        Assert.Equal(1, Settings.HasSave);

        rig.Map.ShowLoseDialog();

        Assert.Equal(bound ? 1 : 0, opened);
        Assert.Equal(0, Settings.HasSave);
        // Checks the flushed value too: a flag that was changed but not flushed could offer the
        // lost game again after a restart.
        Assert.Equal(0, store.Flushed["HAS_SAVE1"]);
    }

    // Pause and theme open what the screen binds to them; unbound they take no press.
    [Theory]
    [InlineData("pause", false)]
    [InlineData("pause", true)]
    [InlineData("theme", true)]
    public void Pause_and_theme_open_what_is_bound_to_them(string which, bool bound)
    {
        using var rig = new BoardRig(71);
        var strip = Strip();
        var opened = 0;
        Action? hook = bound ? () => opened++ : null;
        if (which == "pause")
            strip.openPausePopup = hook;
        else
            strip.openThemePopup = hook;
        var area = which == "pause" ? ControlsStrip.PauseButtonArea : ControlsStrip.ThemeButtonArea;
        var button = which == "pause" ? strip.PauseButton! : strip.ThemeButton!;
        rig.Host.StepFrames(1);
        // Counted just before the taps, so that only sounds they cause enter the comparison.
        var clicks = rig.Count(SoundClips.Click);

        rig.Host.Tap(Centre(area));
        // The strip does not remember that it opened something: each of the two taps calls the
        // hook and clicks, and with no hook neither does.
        rig.Host.Tap(Centre(area));

        Assert.Equal(bound, button.Interactable);
        Assert.Equal(bound ? 2 : 0, opened);
        Assert.Equal(clicks + (bound ? 2 : 0), rig.Count(SoundClips.Click));
    }

    // Home opens the screen called "Home" at once: the registered one, or the game's own home screen.
    [Theory]
    [InlineData(true, "Home")]
    [InlineData(false, HomeScreen.Name)]
    public void Home_opens_the_home_screen_at_once_with_a_click_and_the_game_is_kept(bool homeExists, string opened)
    {
        using var rig = new BoardRig(72);
        if (homeExists)
            ScreenLoader.Register(MapUI.HomeScreenName, () => new GameObject("Home"));
        // Removing one pair scores 2, so the saved score checked at the end differs from that of
        // an untouched game.
        var pair = rig.FindPair()!.Value;
        rig.RemovePair(pair.First, pair.Second);
        var clicks = rig.Count(SoundClips.Click);

        rig.Host.Tap(Centre(ControlsStrip.HomeButtonArea));

        Assert.Equal(opened, ScreenLoader.ActiveScreenName);
        Assert.Null(EngineObject.FindObjectOfType<MapUI>());
        Assert.Equal(clicks + 1, rig.Count(SoundClips.Click));
        Assert.Equal(1, Settings.HasSave);
        // The manager's screen is gone by now, but the object still holds its last score, which
        // must match the one saved on leaving.
        Assert.Equal(rig.Manager.score, Settings.ReadSavedGame().Score);
        Assert.Equal(2, Settings.ReadSavedGame().Score);
    }
}
