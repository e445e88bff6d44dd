namespace Twinlink.Screens;

/// <summary>The builders of the leisure and challenge screens: the shared game screen with the mode's manager.</summary>
public static class LeisureModeScreen
{
    public static void Build() => GameScreenBuilder.Build<Game.LeisureModeManager, LeisureModeScene>(LeisureModeScene.ScreenName);
}

public static class ChallengeModeScreen
{
    public static void Build() => GameScreenBuilder.Build<Game.ChallengeModeManager, ChallengeModeScene>(ChallengeModeScene.ScreenName);
}
