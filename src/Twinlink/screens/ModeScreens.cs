namespace Twinlink.Screens;

/// <summary>
/// The builders of the leisure and challenge screens: the shared game screen with the mode's manager;
/// leisure adds the undo button to the controls.
/// </summary>
public static class LeisureModeScreen
{
    public static void Build()
    {
        var built = GameScreenBuilder.Build<Game.LeisureModeManager, LeisureModeScene>(LeisureModeScene.ScreenName);
        // The bar shows the progress toward the next free shuffle, none yet.
        if (built.Map.countDownBar is { } bar)
            bar.FillAmount = 0f;
        var scene = built.Controller;
        built.Controls.AddUndo(built.Font, scene.CanUndo, () => scene.Undo());
    }
}

public static class ChallengeModeScreen
{
    public static void Build() => GameScreenBuilder.Build<Game.ChallengeModeManager, ChallengeModeScene>(ChallengeModeScene.ScreenName);
}
