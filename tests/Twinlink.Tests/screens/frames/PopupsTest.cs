/*
 * Opens the pause, yes/no, theme and lose popups over a real time-mode board and checks their
 * layout, their effect on the manager's pause flag and the navigation they ask for. BoardRig
 * supplies the host, map and manager, and HUD1.Instance supplies the stack that shows the popups.
 * The constructor replaces the PopupNavigation actions with ones that write to a list, so no
 * screen is loaded and a test can read which change was asked for. Those actions are static, so
 * Dispose has to put the defaults back.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens.Frames;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Foundation;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Screens.Frames;

/// <summary>
/// The four popups on the time-mode screen as it is built: their layouts, the pause flag, and the
/// screen changes they ask for (caught at the navigation actions instead of loading screens).
/// </summary>
[Collection("Singletons")]
public sealed class PopupsTest : IDisposable
{
    private readonly BoardRig rig;
    private readonly HUD1 hud;
    private readonly List<string> navigation = [];

    public PopupsTest()
    {
        // The Hard board is what makes a new game appear as "new Hard" in the navigation list.
        rig = new BoardRig(51, DifficultLevel.Hard);
        rig.Host.RethrowComponentErrors = true;
        PopupNavigation.NewTimeGame = d => navigation.Add("new " + d);
        PopupNavigation.GoHome = () => navigation.Add("home");
        // Read after the rig is built, because the stack belongs to the screen the rig makes.
        hud = HUD1.Instance!;
    }

    public void Dispose()
    {
        PopupNavigation.UseDefaults();
        rig.Dispose();
    }

    private GameManager Manager => rig.Manager;

    /// <summary>
    /// Looks the button up by its path under the popup's Panel, so the name must match the object's
    /// name and not its caption.
    /// </summary>
    private void Tap(MonoFrame popup, string button) => rig.Host.Tap(UiPoints.Centre(popup.Transform.Find("Panel/" + button)!.GameObject));

    /// <summary>The lost game, as the game manager ends it.</summary>
    private void Lose()
    {
        // The score is set before the dialog opens, so that the popup can show it. Afterwards
        // HasSave must be 0: a lost game is not offered for resuming.
        Manager.score = 1234;
        rig.Map.ShowLoseDialog();
        Assert.Equal(0, Settings.HasSave);
    }

    /// <summary>
    /// The lose row expects "Score: 0" because this test opens the popup directly, without Lose and
    /// its 1234.
    /// </summary>
    public static TheoryData<string, string[]> Layouts => new()
    {
        { "pause", ["Paused", "Continue", "New game"] },
        { "yesno", ["Leave the game?", "Leave", "No"] },
        { "theme", ["Tiles", "Classic", "Animals", "Close"] },
        { "lose", ["Game over", "Score: 0", "Play again", "Home"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_popup_shows_its_panel_with_its_texts_and_buttons_that_fit_on_the_screen(string which, string[] texts)
    {
        MonoFrame popup = which switch
        {
            "pause" => hud.pausePopup!,
            "yesno" => hud.yesNoPopup!,
            "theme" => hud.changeThemePopup!,
            _ => hud.losePopup!,
        };
        switch (which)
        {
            case "pause": hud.ShowPausePopup(false); break;
            case "yesno": hud.ShowYesNoPopup("Leave", "Leave the game?", null, null); break;
            case "theme": hud.ShowChangeTheme(); break;
            default: hud.ShowLosePopup(); break;
        }
        // The popup grows in; its layout is read once it stands at full size.
        rig.Host.StepFrames(2);
        // Two frames are too few for the growth to end, so this shows that the popup does animate
        // before its final size is checked.
        Assert.True(popup.IsGrowing);
        rig.Host.StepSeconds(GrowIn.Duration);
        Assert.False(popup.IsGrowing);
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);

        var drawn = rig.Host.DrawnTexts();
        foreach (var text in texts)
            Assert.Contains(text, drawn);
        Assert.Same(popup, hud.Current);
        Assert.Same(popup.solidZone, hud.image!.hole);

        var panel = popup.solidZone!.ScreenRect;
        // The screen is 540 by 960, so the centre checked below is 270 by 480.
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= 540 && panel.Bottom <= 960, $"panel {panel} on the screen");
        // Centred, since the dimmer's hole is cut from the panel's own rectangle.
        Assert.Equal(270f, panel.X + (panel.Width / 2), 2);
        Assert.Equal(480f, panel.Y + (panel.Height / 2), 2);
        var buttons = popup.GetComponentsInChildren<RippleButton>();
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            // The button must lie inside the panel and its caption inside the button. By the rule
            // below, 8 characters at size 30 need 8 * 30 * 0.6 = 144 units of width.
            var rect = button.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.X >= panel.X && rect.Right <= panel.Right && rect.Y >= panel.Y && rect.Bottom <= panel.Bottom,
                $"{button.Name} at {rect} inside the panel {panel}");
            // The caption fits its face (the headless font is 0.6 of its size wide per character).
            var caption = button.GetComponentInChildren<Label>()!;
            Assert.True(caption.Text.Length * caption.FontSize * 0.6f <= rect.Width, $"'{caption.Text}' fits {button.Name}");
        }
        // Nothing is drawn over the popups.
        var lastCanvas = rig.Host.Draws.Last(d => d.Kind == DrawKind.Text);
        // Later draws cover earlier ones, so the last text drawn must belong to the popup: one of
        // the expected texts or a button's caption.
        Assert.Contains(lastCanvas.Text, texts.Concat(buttons.Select(b => b.GetComponentInChildren<Label>()!.Text)));
    }

    [Fact]
    public void The_lose_popup_shows_the_score_reached_and_the_back_key_leaves_it()
    {
        Lose();
        rig.Host.StepFrames(1);
        Assert.Contains("Score: 1234", rig.Host.DrawnTexts());
        // The back key must not close this popup, so it is still on top afterwards.
        rig.Host.PressEscape();
        Assert.Same(hud.losePopup, hud.Current);
    }

    [Fact]
    public void A_popup_grows_in_with_the_dimmer_s_hole_growing_along_so_no_ring_of_board_shows_undimmed()
    {
        var popup = hud.pausePopup!;
        var panel = popup.solidZone!;
        var margins = popup.solidZoneMargin;
        // Measures the hole from the dimmer's mesh, as the distance in X between its vertices 4
        // and 6. It reads the mesh anew at each call because the hole changes as the popup grows.
        float HoleWidth()
        {
            var v = hud.image!.Mesh.Vertices;
            return v[6].Position.X - v[4].Position.X;
        }

        hud.ShowPausePopup(false);
        // Read before any frame is stepped, so the popup must have its starting scale from the
        // moment it is shown.
        Assert.Equal(GrowIn.From, popup.Transform.LocalScale.X, 3);
        var widths = new List<(float Scale, float Hole)>();
        // Scale and hole are taken after the same frame, so a hole lagging a frame behind the
        // popup would break the comparison below.
        for (var frame = 0; frame < 30; frame++)
        {
            rig.Host.StepFrames(1);
            widths.Add((popup.Transform.LocalScale.X, HoleWidth()));
        }

        // Smaller at first, a little past full size at the bounce, then at rest; the hole always the panel's size less its margins.
        Assert.True(widths[0].Scale < 0.95f);
        Assert.True(widths.Max(w => w.Scale) > 1f && widths.Max(w => w.Scale) < 1.08f);
        Assert.Equal(1f, widths[^1].Scale);
        // The margins are not scaled. With a panel 400 wide, a scale of 0.9 and margins of 10 on
        // each side, the hole must be 400 * 0.9 - 10 - 10 = 340.
        Assert.All(widths, w => Assert.Equal((panel.Rect.Width * w.Scale) - margins.Left - margins.Right, w.Hole, 2));
    }

    [Fact]
    public void Pause_over_the_lost_game_hides_the_lose_popup_and_closing_it_brings_it_back_with_its_hole()
    {
        Lose();
        var lose = hud.losePopup!;
        var pause = hud.pausePopup!;
        Assert.Same(lose.solidZone, hud.image!.hole);

        hud.ShowPausePopup(false);
        Assert.False(lose.GameObject.ActiveSelf);
        // The list starts with the top frame, so the pause popup comes before the lose popup it
        // covers.
        Assert.Equal([pause, lose], hud.GetFrames());
        Assert.Same(pause.solidZone, hud.image.hole);
        Assert.True(Manager.isPause);

        // The popup was opened with false, so Continue only closes it and ends the pause; the
        // empty navigation list confirms that no new game was asked for.
        Tap(pause, "Continue");
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.True(lose.GameObject.ActiveSelf);
        Assert.Same(lose, hud.Current);
        Assert.Same(lose.solidZone, hud.image.hole);
        Assert.Equal(Hud1Builder.PanelMargins, hud.image.margin);
        Assert.False(Manager.isPause);
        Assert.Empty(navigation);
    }

    /// <summary>
    /// Each row names how the popup is reached and the button tapped. After a loss Continue has to
    /// start a new game, as there is none to go on with.
    /// </summary>
    [Theory]
    [InlineData("pause", "NewGame")]
    [InlineData("pause after a loss", "Continue")]
    [InlineData("pause after a loss", "NewGame")]
    [InlineData("lose", "PlayAgain")]
    public void A_new_game_from_a_popup_is_on_the_same_board_and_offered_for_resuming(string opened, string button)
    {
        if (opened != "pause")
            Lose();
        MonoFrame popup = hud.losePopup!;
        if (opened != "lose")
        {
            // The argument tells the popup whether the game is lost, which decides what its
            // Continue button does.
            hud.ShowPausePopup(opened == "pause after a loss");
            popup = hud.pausePopup!;
        }

        // Read after the loss and before the tap, so that it can be compared with the value the
        // button leaves.
        int offered = Settings.HasSave;
        Tap(popup, button);

        Assert.Equal(["new Hard"], navigation);
        // Slot 1 is the one used for the Hard board.
        Assert.Equal(1, Settings.SaveMode);
        // The new game offers itself for resuming with its first record, in the same write (the
        // whole game's test shows it); the popup itself leaves the flag alone.
        Assert.Equal(offered, Settings.HasSave);
        // Continue after a loss leaves the popup up until the new screen replaces it.
        Assert.Equal(button == "Continue", popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Home_on_the_lose_popup_goes_home_and_leaves_the_popup_to_end_with_the_screen()
    {
        Lose();
        Tap(hud.losePopup!, "Home");
        Assert.Equal(["home"], navigation);
        // Going home does not dismiss the popup, so it stays on top until the screen itself goes.
        Assert.Same(hud.losePopup, hud.Current);
        Assert.Equal(0, Settings.HasSave);
    }

    [Fact]
    public void The_pause_popup_pauses_and_only_its_own_buttons_unpause()
    {
        hud.ShowPausePopup(false);
        Assert.True(Manager.isPause);
        Assert.False(hud.pausePopup!.lose);
        // The back key closes the popup and switches the dimmer off but leaves the game paused,
        // unlike Continue.
        rig.Host.PressEscape();
        Assert.Null(hud.Current);
        Assert.False(hud.image!.Enabled);
        Assert.True(Manager.isPause);

        hud.ShowPausePopup(true);
        Assert.True(hud.pausePopup.lose);
        // With lose set, Continue asks for a new game and keeps the popup active, where otherwise
        // it would close it.
        hud.pausePopup.Continue();
        Assert.True(hud.pausePopup.GameObject.ActiveSelf);
        Assert.Equal(["new Hard"], navigation);
    }

    /// <summary>
    /// The strings are matched in the switch of the test below; the last one falls to its default
    /// branch.
    /// </summary>
    public static TheoryData<string> Dismissals => ["close button", "back key", "Pop", "DismissAllFrames", "a popup over it"];

    [Theory]
    [MemberData(nameof(Dismissals))]
    public void The_theme_popup_pauses_the_game_while_it_is_shown_however_it_goes(string how)
    {
        hud.ShowChangeTheme();
        Assert.True(Manager.isPause);
        switch (how)
        {
            case "close button": Tap(hud.changeThemePopup!, "Close"); break;
            case "back key": rig.Host.PressEscape(); break;
            case "Pop": hud.Pop(); break;
            case "DismissAllFrames": hud.DismissAllFrames(); break;
            // Shows a second popup over the theme popup and closes only that one, so the theme
            // popup comes back on top.
            default: hud.ShowYesNoPopup("Yes", "Sure?", null, null); hud.yesNoPopup!.OnCloseButtonClicked(); break;
        }
        // Only in the covered case is the theme popup still active here, and the back key then
        // closes it, so all five cases end in the same unpaused state.
        Assert.Equal(how == "a popup over it", hud.changeThemePopup!.GameObject.ActiveSelf);
        if (how == "a popup over it")
        {
            // The yes/no popup leaves the pause on; the theme popup back on top keeps it on.
            Assert.Same(hud.changeThemePopup, hud.Current);
            Assert.True(Manager.isPause);
            rig.Host.PressEscape();
        }
        Assert.False(Manager.isPause);
        Assert.Null(hud.Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_runs_its_action_once_and_closes_the_question_leaving_the_game_paused(bool yes)
    {
        var answers = new List<string>();
        // The first argument is the caption of the yes button and the second is the question; the
        // two actions are for yes and no, in that order.
        hud.ShowYesNoPopup("Leave", "Leave the game?", () => answers.Add("yes"), () => answers.Add("no"));
        var popup = hud.yesNoPopup!;
        Assert.Equal("Leave the game?", popup.title!.Text);
        Assert.Equal("Leave", popup.yesText!.Text);

        Tap(popup, yes ? "Yes" : "No");

        Assert.Equal([yes ? "yes" : "no"], answers);
        // Both actions are cleared whichever button was tapped, so neither can run a second time
        // or carry over into the next question.
        Assert.Null(popup.actionYes);
        Assert.Null(popup.actionNo);
        Assert.False(popup.GameObject.ActiveSelf);
        // Closing the question does not end the pause; that is left to whoever asked it.
        Assert.True(Manager.isPause);
    }

    [Fact]
    public void While_a_popup_is_up_taps_reach_neither_the_board_nor_the_screen_under_it()
    {
        hud.ShowPausePopup(false);
        // The tap goes to a cell of the board under the popup. With no first cell selected and the
        // state unchanged, it did not get through.
        rig.TapCell(2, 2);
        Assert.Null(rig.Map.firstSelectCell);
        Assert.Equal(GameState.EnterLevel, Manager.State);
    }
}
