namespace Twinlink.Screens;

/// <summary>The controller of the challenge-mode game screen; it adds nothing to what every game screen does.</summary>
public sealed class ChallengeModeScene : GameScene
{
    public const string ScreenName = "ChallengeModeScene";
}
