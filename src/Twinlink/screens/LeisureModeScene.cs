namespace Twinlink.Screens;

/// <summary>The controller of the leisure-mode game screen; it adds nothing to what every game screen does.</summary>
public sealed class LeisureModeScene : GameScene
{
    public const string ScreenName = "LeisureModeScene";
}
