using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Screens.Kit;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Screens;

/// <summary>
/// The dialogs that grow in and shrink out darken the screen at full size for as long as they are
/// shown: the darkening never scales with the dialog, lies just under it, and goes when it is hidden.
/// </summary>
[Collection("Singletons")]
public sealed class DialogDimTest : IDisposable
{
    private readonly HeadlessHost host = new(AssetFiles.Root);

    public DialogDimTest()
    {
        host.RethrowComponentErrors = true;
        Settings.Store = new MemoryPrefsStore();
        GameRandom.Current = new SeededRandom(8);
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
    }

    public void Dispose() => host.Dispose();

    public enum Case { Settings, Help, Pause, Shop }

    [Theory]
    [InlineData(Case.Settings)]
    [InlineData(Case.Help)]
    [InlineData(Case.Pause)]
    [InlineData(Case.Shop)]
    public void TheDimmerStaysWholeWhileTheDialogGrowsAndShrinksAndGoesWithIt(Case which)
    {
        var (open, close) = Rig(which);
        Assert.Empty(DimRects());

        var dialog = open();
        var grew = EveryFrameOfTheTween(dialog);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Contains(grew, s => s is > 0.05f and < 0.95f);

        // Over the screen and under the dialog: the dimmer is the layer's sibling right under it.
        var layer = dialog.Transform;
        var dim = layer.Parent!.Find(dialog.Name + ScreenKit.DimSuffix)!;
        Assert.Equal(layer.GetSiblingIndex() - 1, dim.GetSiblingIndex());

        // Shown again half way through its shrink, it grows back over the same, still darkening.
        close();
        for (var i = 0; i < 10; i++)
            StepAndAssertWholeDim(dialog);
        open();
        EveryFrameOfTheTween(dialog);

        close();
        EveryFrameOfTheTween(dialog);
        Assert.False(dialog.ActiveSelf);
        Assert.Empty(DimRects());
    }

    // Steps until the dialog's tween has ended, checking each frame; returns the dialog's scale frame by frame.
    private List<float> EveryFrameOfTheTween(GameObject dialog)
    {
        var scales = new List<float>();
        StepAndAssertWholeDim(dialog);
        for (var i = 0; i < 120 && Tween.IsTweening(dialog.Transform); i++)
        {
            scales.Add(dialog.Transform.LocalScale.X);
            StepAndAssertWholeDim(dialog);
        }
        Assert.False(Tween.IsTweening(dialog.Transform));
        // A shrink hides the dialog in the frame after its tween ends.
        StepAndAssertWholeDim(dialog);
        return scales;
    }

    // While the dialog is shown, at whatever size, one dimmer covers the whole screen; else none.
    private void StepAndAssertWholeDim(GameObject dialog)
    {
        host.StepFrames(1);
        var dims = DimRects();
        if (!dialog.ActiveSelf)
        {
            Assert.Empty(dims);
            return;
        }
        var rect = Assert.Single(dims);
        Assert.Equal((0f, 0f, 540f, 960f), (rect.X, rect.Y, rect.Width, rect.Height));
    }

    private List<RectF> DimRects() =>
        host.Draws.Where(c => c.Kind == DrawKind.Rect && c.Color == Palette.Dim).Select(c => c.Dest).ToList();

    // How the screen opens the dialog (returning it) and closes it.
    private (Func<GameObject> Open, Action Close) Rig(Case which)
    {
        if (which is Case.Settings or Case.Help)
        {
            ScreenLoader.Load(HomeScreen.Name);
            host.StepFrames(2);
            var home = GameObject.Find(HomeScene.ScreenName)!.GetComponent<HomeScene>()!;
            var dialog = which == Case.Settings ? home.settingDialog! : home.helpDialog!;
            var button = which == Case.Settings ? "SettingButton" : "HelpButton";
            return (() =>
            {
                // Built on its first opening, by the screen's own button; opened again under a shown dialog, by the handler.
                if (dialog.Built is null)
                    Tap(button);
                else
                    home.OnSettingClick(dialog.Built);
                return dialog.Built!;
            }, host.PressEscape);
        }

        GameScreens.OpenNewGame(GameMode.Survival, DifficultLevel.Normal);
        Assert.True(host.StepUntil(() => GameObject.Find(SurvivalModeScene.ScreenName) is not null
            && GameManager.Instance is { State: GameState.EnterLevel }, 10));
        var scene = GameObject.Find(SurvivalModeScene.ScreenName)!.GetComponent<SurvivalModeScene>()!;
        scene.gameManager!.isPause = true;
        if (which == Case.Pause)
        {
            var pause = scene.pause!;
            return (() =>
            {
                host.PressEscape();
                return pause;
            }, () => scene.OnResumeClick(pause));
        }
        var shop = scene.buyHintDialog!;
        return (() =>
        {
            scene.OnShowDialog(shop);
            return shop;
        }, () => scene.OnDialogClose(shop));
    }

    private void Tap(string name)
    {
        var rect = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }
}
