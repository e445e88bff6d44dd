using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.Game;
using Twinlink.Screens;
using Twinlink.Services;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Services;

/// <summary>The ads on the time-mode screen, headless: no banner, and the interstitial over the level-complete panel.</summary>
[Collection("Singletons")]
public sealed class TimeModeAdsTest
{
    private static readonly System.Numerics.Vector2 Next = LevelCompletePanel.NextButtonArea.Position + LevelCompletePanel.NextButtonArea.Size / 2;

    [Fact]
    public void The_screen_carries_the_ads_manager_without_the_banner()
    {
        using var rig = new BoardRig(81);
        rig.Host.StepSeconds(1.5f);

        Assert.NotNull(AdsManager.instance);
        Assert.Null(EngineObject.FindObjectOfType<BannerSlot>());
        Assert.NotNull(GameAds.ShowInterstitial);
        Assert.NotNull(GameAds.ShowRewardVideo);
        Assert.True(AdsManager.instance!.IsInterstitialAvailable());
        Assert.True(AdsManager.instance.IsRewardAvailable());
    }

    [Fact]
    public void A_level_end_shows_the_interstitial_over_the_panel_and_Next_answers_only_once_it_is_closed()
    {
        using var rig = new BoardRig(82);
        // Long enough for the first interstitial to load.
        rig.Host.StepSeconds(1.5f);
        var panel = rig.Manager.levelCompletepanel!;
        rig.UseBoard(MapUILayoutTest.Board(7, 12, (2, 2, 9), (2, 3, 9)), GameStrategy.Normal, 1);
        rig.RemovePair(new Cell(2, 2), new Cell(2, 3));

        Assert.Equal(GameState.EndLevel, rig.Manager.State);
        Assert.True(panel.ActiveSelf);
        Assert.NotNull(GameObject.Find(HouseAdViews.InterstitialName));

        // The ad covers the panel: a press where "Next" is does not reach it.
        rig.Host.Tap(Next);
        Assert.Equal((GameState.EndLevel, 1), (rig.Manager.State, rig.Manager.level));
        Assert.NotNull(GameObject.Find(HouseAdViews.InterstitialName));

        rig.Host.Tap(BoardRig.InterstitialClosePoint);
        Assert.Null(GameObject.Find(HouseAdViews.InterstitialName));
        Assert.True(panel.ActiveSelf);
        Assert.Equal(GameState.EndLevel, rig.Manager.State);

        rig.Host.Tap(Next);
        rig.Host.StepFrames(2);
        Assert.Equal((GameState.EnterLevel, 2), (rig.Manager.State, rig.Manager.level));
        Assert.False(panel.ActiveSelf);

        // The closed ad is replaced for the next level end.
        rig.Host.StepSeconds(1.5f);
        Assert.True(AdsManager.instance!.IsInterstitialAvailable());
    }
}
