using Twinlink.Engine;
using Twinlink.Screens;

namespace Twinlink.Tests.Screens;

[Collection("Singletons")]
public sealed class GameScreensTest
{
    [Fact]
    public void RegisteringTheTableMakesEveryScreenLoadableCreatesTheLoaderAndPutsTheHomeScreenFirst()
    {
        using var host = new HeadlessHost();
        Assert.All(GameScreens.All, s => Assert.False(ScreenLoader.IsRegistered(s.Name)));
        Assert.Null(SceneManager.Instance);

        GameScreens.RegisterAll();

        Assert.All(GameScreens.All, s => Assert.True(ScreenLoader.IsRegistered(s.Name), s.Name));
        Assert.NotNull(SceneManager.Instance);
        Assert.True(SceneManager.Instance.GameObject.IsPersistent);
        Assert.Equal(HomeScreen.Name, GameScreens.All[0].Name);
        Assert.Equal("Home", GameScreens.All[0].Name);
        Assert.Equal([TimeModeScene.ScreenName, LeisureModeScene.ScreenName, ChallengeModeScene.ScreenName, SurvivalModeScene.ScreenName], GameScreens.All.Where(s => s.NeedsOptions).Select(s => s.Name));
    }
}
