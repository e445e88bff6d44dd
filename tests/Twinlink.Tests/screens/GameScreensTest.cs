using Twinlink.Engine;
using Twinlink.Screens;

namespace Twinlink.Tests.Screens;

[Collection("Singletons")]
public sealed class GameScreensTest
{
    [Fact]
    public void RegisteringTheTableMakesEveryGameScreenLoadableAndTheStartScreenComesFirst()
    {
        using var host = new HeadlessHost();
        Assert.All(GameScreens.All, s => Assert.False(ScreenLoader.IsRegistered(s.Name)));

        GameScreens.RegisterAll();

        Assert.All(GameScreens.All, s => Assert.True(ScreenLoader.IsRegistered(s.Name), s.Name));
        Assert.Equal(StartScreen.Name, GameScreens.All[0].Name);
        Assert.Equal([TimeModeScene.ScreenName], GameScreens.All.Where(s => s.NeedsOptions).Select(s => s.Name));
    }
}
