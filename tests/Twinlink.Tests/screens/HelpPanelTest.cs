/*
 * Opens the help panel by its buttons and closes it by its own button or the back key, on the home
 * screen, over the pause dialog and over the HUD's pause popup. Each test taps a named object,
 * steps past the dialog's tween and then looks at what is drawn, what is active and whether the
 * game is still paused. The main rule is that closing the help takes away one layer only, so
 * whatever it was opened from stays.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Frames;
using Twinlink.Tests.Assets;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Screens;

/// <summary>"How to play": opened from the home screen and from both pause dialogs, and closed again without losing the pause.</summary>
[Collection("Singletons")]
public sealed class HelpPanelTest
{
    /// <summary>
    /// The dialog tween plus a margin of 0.2 s, as a closing dialog is hidden only after its tween
    /// has ended.
    /// </summary>
    private const float Settle = BaseScene.DialogTweenTime + 0.2f;

    [Fact]
    public void Home_opens_the_panel_whose_texts_scroll_under_the_wheel_and_its_close_button_closes_it()
    {
        using var host = new HeadlessHost(AssetFiles.Root);
        Settings.Store = new MemoryPrefsStore();
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
        ScreenLoader.Load(HomeScreen.Name);
        host.StepFrames(2);
        var button = GameObject.Find(HomeScreen.HelpButtonName)!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new RectF(96, 16, 64, 64), button);

        Tap(host, HomeScreen.HelpButtonName);
        host.StepSeconds(Settle);
        var texts = host.DrawnTexts();
        Assert.Contains(HelpPanel.Title, texts);
        Assert.Contains("Joining tiles", texts);

        // Everything the panel says is in it, the rule of each level of the cycle included.
        var labels = GameObject.Find(HelpPanel.DialogName)!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.All(HelpPanel.Texts, t => Assert.Contains(t, labels));
        for (var level = 1; level <= GameManager.LastLevel; level++)
            Assert.Contains(labels, l => l.Contains(CollapseTexts.OfLevel(level), StringComparison.Ordinal));

        var scroll = GameObject.Find(HelpPanel.DialogName)!.GetComponentInChildren<ScrollView>()!;
        Assert.True(scroll.ScrollRange > 0, "the texts are taller than the card and scroll");
        // The point lies over the panel's text, and a negative wheel step moves the content on, so
        // the offset grows from zero.
        host.Headless.QueueWheel(new Vector2(270, 400), -3);
        host.StepFrames(1);
        Assert.True(scroll.Offset > 0);

        Tap(host, HelpPanel.CloseName);
        host.StepSeconds(Settle);
        // The closed panel is inactive, not destroyed, and Find does not return inactive objects.
        Assert.Null(GameObject.Find(HelpPanel.DialogName));
        // On the home screen the back key quits the game, so this makes sure that closing the
        // panel did not do the same.
        Assert.True(host.IsRunning);
    }

    [Fact]
    public void The_pause_dialog_opens_it_and_the_back_key_closes_it_leaving_the_game_paused()
    {
        using var rig = new BoardRig(41);
        // With no dialog open, the back key pauses the game and shows the pause dialog.
        rig.Host.PressEscape();
        rig.Host.StepSeconds(Settle);
        Assert.True(rig.Manager.isPause);

        Tap(rig.Host, "PauseHelpButton");
        rig.Host.StepSeconds(Settle);
        Assert.Contains(HelpPanel.Title, rig.Host.DrawnTexts());

        // The same key now meets the help on top: it must close that alone and neither resume the
        // game nor close the pause dialog.
        rig.Host.PressEscape();
        rig.Host.StepSeconds(Settle);
        Assert.Null(GameObject.Find(HelpPanel.DialogName));
        Assert.True(GameObject.Find("PauseDialog") is { ActiveSelf: true }, "the pause dialog stays under the panel");
        Assert.True(rig.Manager.isPause);
    }

    [Fact]
    public void The_pause_popup_opens_it_over_itself_and_keeps_it_when_the_back_key_closes_the_help()
    {
        using var rig = new BoardRig(41);
        HUD1.Instance!.ShowPausePopup(false);
        rig.Host.StepFrames(1);

        Tap(rig.Host, "Help");
        rig.Host.StepSeconds(Settle);
        Assert.Contains(HelpPanel.Title, rig.Host.DrawnTexts());
        Assert.True(rig.Manager.isPause);

        Tap(rig.Host, HelpPanel.CloseName);
        rig.Host.StepSeconds(Settle);
        Assert.Null(GameObject.Find(HelpPanel.DialogName));
        // Current must still be the pause popup, which shows that the help lies over it without
        // taking its place in the HUD.
        Assert.Same(HUD1.Instance.pausePopup, HUD1.Instance.Current);

        // The back key closes the help alone; pressed again it dismisses the popup as before.
        Tap(rig.Host, "Help");
        rig.Host.StepSeconds(Settle);
        rig.Host.PressEscape();
        rig.Host.StepSeconds(Settle);
        Assert.Null(GameObject.Find(HelpPanel.DialogName));
        Assert.Same(HUD1.Instance.pausePopup, HUD1.Instance.Current);
        rig.Host.PressEscape();
        rig.Host.StepFrames(2);
        Assert.Null(HUD1.Instance.Current);
    }

    // Built on its first opening, from either place, and the same panel every time after.
    [Fact]
    public void A_game_screen_builds_the_panel_when_first_opened_and_reopens_the_same_one()
    {
        using var rig = new BoardRig(41);
        var controller = EngineObject.FindObjectOfType<TimeModeScene>()!;
        // Built stays null until the panel is first asked for, so a game that never opens the help
        // does not create it.
        Assert.Null(controller.help!.Built);

        rig.Host.PressEscape();
        rig.Host.StepSeconds(Settle);
        Tap(rig.Host, "PauseHelpButton");
        rig.Host.StepSeconds(Settle);
        var panel = controller.help.Built!;
        Assert.True(panel.ActiveSelf);
        Assert.Contains(HelpPanel.Title, rig.Host.DrawnTexts());
        Tap(rig.Host, HelpPanel.CloseName);
        rig.Host.StepSeconds(Settle);
        Assert.False(panel.ActiveSelf);
        Assert.True(GameObject.Find("PauseDialog") is { ActiveSelf: true });

        Tap(rig.Host, "PauseHelpButton");
        rig.Host.StepSeconds(Settle);
        Assert.Same(panel, controller.help.Built);
        Assert.True(panel.ActiveSelf);
        var canvas = GameObject.Find("HelpCanvas")!.Transform;
        // Counts the canvas's children directly, inactive ones included, so a second panel built
        // on reopening would be found even if it were hidden.
        Assert.Single(Enumerable.Range(0, canvas.ChildCount), i => canvas.GetChild(i).GameObject.Name == HelpPanel.DialogName);
        rig.Host.PressEscape();
        rig.Host.StepSeconds(Settle);
        Assert.False(panel.ActiveSelf);
        Assert.True(rig.Manager.isPause);
    }

    private static void Tap(HeadlessHost host, string name)
    {
        // Find needs an active object of that name with a RectTransform, so a tap on a hidden or
        // missing button fails here instead of missing silently.
        var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
    }
}
