namespace Twinlink.Screens.Frames;

/// <summary>
/// The theme list over the board. The game is paused exactly while it is on screen, however it
/// goes away (its own button, the back key, another popup over it).
/// </summary>
public class ChangeThemePopup : MonoFrame
{
    public override void OnEnable() => PausePopup.SetPause(true);

    public override void OnDisable() => PausePopup.SetPause(false);
}
