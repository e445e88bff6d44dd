using Twinlink.Engine;

namespace Twinlink.Screens.Frames;

/// <summary>
/// Stands where the board view keeps its lose panel: switched on when a game is lost, it opens
/// the lose popup on the screen's frame stack and switches itself off again.
/// </summary>
public sealed class LoseDialogRelay : Behaviour
{
    public override void OnEnable()
    {
        if (HUD1.Instance is { losePopup: { } popup } hud)
            hud.Show(popup, animated: true, data: null, dismissCurrent: false, pauseCurrent: true);
        GameObject.SetActive(false);
    }
}
