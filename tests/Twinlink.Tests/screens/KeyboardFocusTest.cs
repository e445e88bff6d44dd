using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>The screens' buttons from the keyboard: Tab order, popups keeping the focus, Enter.</summary>
[Collection("Singletons")]
public sealed class KeyboardFocusTest : IDisposable
{
    private readonly MemoryPrefsStore store = new();
    private readonly List<string> sounds = [];
    private readonly HeadlessHost host;

    public KeyboardFocusTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        GameRandom.Current = new SeededRandom(11);
        Settings.Store = store;
        GameSounds.Player = sounds.Add;
        GameScreens.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    private void OpenHome()
    {
        ScreenLoader.Load(HomeScreen.Name);
        host.StepFrames(2);
    }

    [Fact]
    public void TabStepsThroughTheHomeScreenInReadingOrderAndWraps()
    {
        // A saved normal time game shows its resume button beside its board button.
        store.SetInt(Settings.HAS_SAVE + "0", 1);
        OpenHome();
        string[] order =
        [
            "SettingButton", HomeScreen.HelpButtonName, "RecordsButton", "RateButton", "ShareButton", "OnlineButton",
            "NormalButton", "TimeNormalResume", "HardButton",
            "LeisureNormalButton", "LeisureHardButton",
            "ChallengeNormalButton", "ChallengeHardButton",
            "SurvivalNormalButton", "SurvivalHardButton",
        ];
        Assert.Equal([.. order, order[0]], host.TabThrough(order.Length + 1));
        Assert.Equal(["SurvivalHardButton", "SurvivalNormalButton"], host.TabThrough(2, back: true));
        // Nothing is pressed by stepping.
        Assert.Empty(sounds);
        Assert.Equal(HomeScreen.Name, ScreenLoader.ActiveScreenName);
    }

    [Fact]
    public void TheSettingsDialogKeepsTheFocusWhileOpenAndEnterPressesItsButtons()
    {
        OpenHome();
        Assert.Equal(["SettingButton"], host.TabThrough(1));
        host.PressKey(KeyCode.Return);
        var dialog = GameObject.Find("SettingDialog")!;
        Assert.True(dialog.ActiveSelf);
        // Opened from the keyboard, its first button has the focus at once.
        Assert.Equal("MusicSwitch", UiFocus.Current?.Name);
        Assert.Equal(
            ["SoundSwitch", HomeScreen.FullscreenSwitchName, HomeScreen.ClearableSwitchName, "ThemeItem", "ThemeItem",
                HomeScreen.ResetSavesName, "CloseButton", "MusicSwitch"],
            host.TabThrough(8));
        Assert.Equal(["CloseButton"], host.TabThrough(1, back: true));

        Assert.True(Settings.MusicOn);
        host.TabThrough(1);
        host.PressKey(KeyCode.Space);
        Assert.False(Settings.MusicOn);

        host.TabThrough(1, back: true);
        Assert.Equal("CloseButton", UiFocus.Current?.Name);
        host.PressKey(KeyCode.Return);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.False(dialog.ActiveSelf);
        // Back on the screen, the focus starts over from its first button.
        Assert.Null(UiFocus.Current);
        Assert.Equal(["SettingButton"], host.TabThrough(1));
    }

    [Fact]
    public void ThePauseDialogOfAGameScreenKeepsTheFocusAndEnterResumes()
    {
        TimeModeScene.OpenNewGame(DifficultLevel.Normal);
        var manager = (GameManager?)null;
        Assert.True(host.StepUntil(() => (manager = EngineObject.FindObjectOfType<TimeModeManager>())?.State == GameState.EnterLevel, 10));
        // The game screen's own buttons, the strip's, in reading order.
        Assert.Equal(["HomeButton", "PauseButton", "HintButton", "ShuffleButton", "ThemeButton"], UiFocus.Reachable().Select(g => g.Name));

        host.PressEscape();
        var dialog = GameObject.Find("PauseDialog")!;
        Assert.True(manager!.isPause);
        Assert.Equal("ResumeButton", UiFocus.Current?.Name);
        Assert.Equal(["PauseHelpButton", "ExitButton", "ResumeButton"], host.TabThrough(3));
        host.PressKey(KeyCode.Return);
        Assert.False(manager.isPause);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.False(dialog.ActiveSelf);
        Assert.Null(UiFocus.Current);
    }

    // The objects named <paramref name="name"/> on the home screen's canvas, shown or hidden.
    private static int CanvasChildrenNamed(string name)
    {
        var canvas = GameObject.Find("Canvas")!.Transform;
        return Enumerable.Range(0, canvas.ChildCount).Count(i => canvas.GetChild(i).GameObject.Name == name);
    }

    private void Settle() => host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);

    // The settings dialog and "How to play" are built when first opened, not with the screen: each
    // opening after that shows the same one again, and the keyboard reaches it as before.
    [Fact]
    public void TheHomeDialogsAreBuiltOnFirstOpeningAndOpenAgainWithTheFocus()
    {
        OpenHome();
        var scene = GameObject.Find(HomeScreen.Name)!.GetComponent<HomeScene>()!;
        Assert.Null(scene.settingDialog!.Built);
        Assert.Null(scene.helpDialog!.Built);
        // The popup "Reset saves" asks through comes with the settings dialog.
        Assert.Null(scene.popups);
        Assert.Equal(0, CanvasChildrenNamed("SettingDialog"));
        Assert.Equal(0, CanvasChildrenNamed(HelpPanel.DialogName));

        GameObject? settings = null;
        for (var opening = 0; opening < 2; opening++)
        {
            Assert.Equal(["SettingButton"], host.TabThrough(1));
            host.PressKey(KeyCode.Return);
            settings ??= scene.settingDialog.Built;
            Assert.NotNull(scene.yesNoPopup);
            Assert.Same(settings, scene.settingDialog.Built);
            Assert.True(settings!.ActiveSelf);
            Assert.Equal("MusicSwitch", UiFocus.Current?.Name);
            Assert.Equal("MusicSwitch", host.TabThrough(8)[^1]);
            Settle();
            Assert.Equal(1, host.DrawnTexts().Count(t => t == HomeScreen.SettingsTitle));
            // The back key closes it; the focus goes back to the screen.
            host.PressEscape();
            Settle();
            Assert.False(settings.ActiveSelf);
            Assert.Null(UiFocus.Current);
            Assert.Equal(HomeScreen.Name, ScreenLoader.ActiveScreenName);
        }
        Assert.Equal(1, CanvasChildrenNamed("SettingDialog"));
        Assert.Null(scene.helpDialog.Built);

        // "How to play": by Enter the first time, by a click the second; closed by its button, then the back key.
        Assert.Equal(["SettingButton", HomeScreen.HelpButtonName], host.TabThrough(2));
        host.PressKey(KeyCode.Return);
        var help = scene.helpDialog.Built!;
        Assert.True(help.ActiveSelf);
        Assert.Equal(HelpPanel.CloseName, UiFocus.Current?.Name);
        host.PressKey(KeyCode.Return);
        Settle();
        Assert.False(help.ActiveSelf);

        var button = GameObject.Find(HomeScreen.HelpButtonName)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(button.X + (button.Width / 2), button.Y + (button.Height / 2)));
        Settle();
        Assert.Same(help, scene.helpDialog.Built);
        Assert.True(help.ActiveSelf);
        Assert.Contains(HelpPanel.Title, host.DrawnTexts());
        host.PressEscape();
        Settle();
        Assert.False(help.ActiveSelf);
        Assert.False(settings!.ActiveSelf);
        Assert.Equal(1, CanvasChildrenNamed(HelpPanel.DialogName));
        Assert.Equal(HomeScreen.Name, ScreenLoader.ActiveScreenName);
    }
}
