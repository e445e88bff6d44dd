/*
 * Checks the shop of a survival game: what each purchase costs and gives, how the dialogs close,
 * and how the panel slides. The constructor opens a real new game, waits until its manager has
 * entered the level and then stops the clock. Most tests set the manager's score directly, call
 * the scene's click handlers and read back the manager, the dialog and the MapUI texts; the panel
 * test goes through taps on the screen instead. The three price tests share one pattern: a paid
 * purchase closes its dialog, a refused one leaves it open and the score as it was.
 */
using System.Numerics;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;
using Twinlink.Screens;
using Twinlink.Tests.Assets;
using Twinlink.View;

namespace Twinlink.Tests.Screens;

/// <summary>The survival screen's shop: its panel's open and close and the price list.</summary>
[Collection("Singletons")]
public sealed class SurvivalShopTest : IDisposable
{
    private readonly HeadlessHost host;
    private readonly SurvivalModeScene scene;
    private readonly SurvivalModeManager manager;

    public SurvivalShopTest()
    {
        host = new HeadlessHost(AssetFiles.Root);
        host.RethrowComponentErrors = true;
        GameRandom.Current = new SeededRandom(8);
        Settings.Store = new MemoryPrefsStore();
        GameSounds.Player = _ => { };
        GameScreens.RegisterAll();
        GameScreens.OpenNewGame(GameMode.Survival, DifficultLevel.Normal);
        // Both conditions are needed: the scene is looked up by its object, and its gameManager is
        // read right after.
        Assert.True(host.StepUntil(() => GameObject.Find(SurvivalModeScene.ScreenName) is not null
            && GameManager.Instance is { State: GameState.EnterLevel }, 10));
        scene = GameObject.Find(SurvivalModeScene.ScreenName)!.GetComponent<SurvivalModeScene>()!;
        manager = (SurvivalModeManager)scene.gameManager!;
        // The clock stands still, so the times below stay exact.
        manager.isPause = true;
    }

    public void Dispose() => host.Dispose();

    private static string ScoreLabel => EngineObject.FindObjectOfType<MapUI>()!.ScoreText!.Text;

    /// <summary>
    /// Steps past the opening tween and checks the full scale, so the purchase that follows starts
    /// from a dialog at rest.
    /// </summary>
    private void Open(GameObject dialog)
    {
        scene.OnShowDialog(dialog);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
    }

    private void AssertClosedAfterTween(GameObject dialog)
    {
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.False(dialog.ActiveSelf);
    }

    /// <summary>
    /// A new game has 3 hints. One costs 1500; five also cost 1500 but need a score of 5000, so
    /// 5000 leaves 3500 and 8 hints, while 4999 buys nothing. Two are not on the list and are
    /// refused even with 9000.
    /// </summary>
    [Theory]
    [InlineData(1, 1500, 0, 4)]
    [InlineData(1, 1499, 1499, 3)]
    [InlineData(5, 4999, 4999, 3)]
    [InlineData(5, 5000, 3500, 8)]
    [InlineData(2, 9000, 9000, 3)]
    public void HintsCostWhatTheListSays(int num, int score, int scoreAfter, int hintsAfter)
    {
        var dialog = scene.buyHintDialog!;
        Open(dialog);
        manager.score = score;
        scene.OnClickBuyHint(num);
        Assert.Equal((scoreAfter, hintsAfter), (manager.score, manager.SearchNum));
        // The label is compared only after a payment, since the score was put in by hand and a
        // refused purchase has no reason to rewrite the text.
        if (scoreAfter != score)
            Assert.Equal(scoreAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), ScoreLabel);
        if (scoreAfter == score)
        {
            // Unpaid, the dialog stays open.
            host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
            Assert.True(dialog.ActiveSelf);
        }
        else
            AssertClosedAfterTween(dialog);
    }

    /// <summary>
    /// Thirty seconds cost 3500. Five seconds cost the same but need 5000, which leaves 1500. Ten
    /// are not offered, so nothing changes.
    /// </summary>
    [Theory]
    [InlineData(30, 3500, 0, 30)]
    [InlineData(30, 3499, 3499, 0)]
    [InlineData(5, 4999, 4999, 0)]
    [InlineData(5, 5000, 1500, 5)]
    [InlineData(10, 9000, 9000, 0)]
    public void TimeCostsWhatTheListSays(int num, int score, int scoreAfter, int secondsAdded)
    {
        var dialog = scene.buyTimeDialog!;
        Open(dialog);
        manager.remainTime = 100f;
        manager.score = score;
        scene.OnClickBuyTime(num);
        Assert.Equal(scoreAfter, manager.score);
        // Exact equality of floats works because the clock is paused and the added seconds are
        // whole numbers.
        Assert.Equal(100f + secondsAdded, manager.remainTime);
        if (secondsAdded == 0)
        {
            host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
            Assert.True(dialog.ActiveSelf);
        }
        else
            AssertClosedAfterTween(dialog);
    }

    /// <summary>
    /// One shuffle costs 2500 and three cost 6000, with no higher score needed: exactly 6000 leaves
    /// 0 and takes the 3 shuffles of a new game to 6.
    /// </summary>
    [Theory]
    [InlineData(1, 2500, 0, 4)]
    [InlineData(1, 2499, 2499, 3)]
    [InlineData(3, 5999, 5999, 3)]
    [InlineData(3, 6000, 0, 6)]
    [InlineData(2, 9000, 9000, 3)]
    public void ShufflesCostWhatTheListSays(int num, int score, int scoreAfter, int shufflesAfter)
    {
        var dialog = scene.buyShuffleDialog!;
        Open(dialog);
        manager.score = score;
        scene.OnClickBuyShuffle(num);
        Assert.Equal((scoreAfter, shufflesAfter), (manager.score, manager.ShuffeNum));
        if (scoreAfter == score)
        {
            host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
            Assert.True(dialog.ActiveSelf);
        }
        else
            AssertClosedAfterTween(dialog);
    }

    [Fact]
    public void APaidPurchaseRewritesTheScoreLabel()
    {
        manager.score = 2000;
        // No dialog has been opened, so the handler must also work with a closed one; 2000 - 1500
        // leaves 500.
        scene.OnClickBuyHint(1);
        Assert.Equal("500", ScoreLabel);
    }

    [Fact]
    public void BoughtTimeAboveTheFullClockShowsAFullBarAndTheTimeItself()
    {
        var map = EngineObject.FindObjectOfType<MapUI>()!;
        manager.remainTime = manager.matchTime - 10;
        manager.score = 3500;
        scene.OnClickBuyTime(30);
        // Ten seconds short of the full time plus 30 bought is 20 above it. The text 08:20 is 500
        // seconds, so the full clock is 480, and the bar has to stop at 1 instead of showing 500 /
        // 480.
        Assert.True(manager.remainTime / manager.matchTime > 1f);
        Assert.Equal(1f, map.countDownBar!.FillAmount);
        Assert.Equal("08:20", map.countdownText!.Text);
        // The clock goes on from there, the bar still full.
        manager.isPause = false;
        host.StepSeconds(1f);
        Assert.Equal(1f, map.countDownBar.FillAmount);
        Assert.Equal("08:19", map.countdownText.Text);
    }

    [Fact]
    public void TheShopButtonSlidesThePanelInAndOutAndAPressWhileItSlidesIsIgnored()
    {
        var panel = GameObject.Find("ShopPanel")!;
        var rect = panel.GetComponent<RectTransform>()!;
        var animation = panel.GetComponent<Animation>()!;
        Assert.False(scene.isOpenBuyDialog);
        Assert.Equal(SurvivalModeScreen.ShopClosedX, rect.AnchoredPosition.X);

        TapShopButton();
        // The flag changes with the press, not at the end of the slide, so it cannot tell whether
        // the panel has arrived; the animation tells that.
        Assert.True(scene.isOpenBuyDialog);
        Assert.True(animation.IsPlayingClip(SurvivalModeScene.OpenClip));

        // Pressed again while it slides: nothing changes.
        host.StepFrames(2);
        TapShopButton();
        Assert.True(scene.isOpenBuyDialog);
        Assert.True(animation.IsPlayingClip(SurvivalModeScene.OpenClip));

        host.StepSeconds(SurvivalModeScreen.ShopSlideTime + 0.1f);
        Assert.False(animation.IsPlaying);
        Assert.Equal(SurvivalModeScreen.ShopPanelArea.Position.X, rect.AnchoredPosition.X);

        // Open, a button of the panel opens its dialog.
        var hints = GameObject.Find("HintsButton")!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(hints.X + hints.Width / 2, hints.Y + hints.Height / 2));
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);
        Assert.True(scene.buyHintDialog!.ActiveSelf);
        // The dialog is closed and its tween waited out before the shop button is pressed again.
        scene.OnDialogClose(scene.buyHintDialog);
        host.StepSeconds(BaseScene.DialogTweenTime + 0.1f);

        TapShopButton();
        Assert.False(scene.isOpenBuyDialog);
        Assert.True(animation.IsPlayingClip(SurvivalModeScene.CloseClip));
        host.StepSeconds(SurvivalModeScreen.ShopSlideTime + 0.1f);
        Assert.Equal(SurvivalModeScreen.ShopClosedX, rect.AnchoredPosition.X);
    }

    [Fact]
    public void EveryBuyButtonShowsWhatItGivesAndWhatItCosts()
    {
        string[] expected =
        [
            "+1 hint: 1500 pts", "+5 hints: 1500 pts (need 5000)", "+30 s: 3500 pts", "+5 s: 3500 pts (need 5000)",
            "+1 shuffle: 2500 pts", "+3 shuffles: 6000 pts",
        ];
        // The dialogs are not opened in this test, so the search has to include inactive objects.
        // Labels beyond the expected ones are allowed.
        var shown = new[] { scene.buyHintDialog!, scene.buyTimeDialog!, scene.buyShuffleDialog! }
            .SelectMany(d => d.GetComponentsInChildren<Label>(true)).Select(l => l.Text).ToList();
        Assert.All(expected, text => Assert.Contains(text, shown));
    }

    /// <summary>
    /// Steps no frames after the tap; the caller decides how far the slide goes before it looks.
    /// </summary>
    private void TapShopButton()
    {
        var r = GameObject.Find("ShopButton")!.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }
}
