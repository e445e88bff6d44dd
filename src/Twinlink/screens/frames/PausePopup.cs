using Twinlink.Game;

namespace Twinlink.Screens.Frames;

/// <summary>
/// The pause: the game stands still while it is shown. Opened after a loss (<see cref="lose"/>),
/// "Continue" can only start a new game.
/// </summary>
public class PausePopup : MonoFrame
{
    public bool lose;

    /// <summary>Opens "How to play" over the popup; the game stays paused under both.</summary>
    public Action? openHelp;

    /// <summary>
    /// The help over the popup: until it has gone, the back key that closes it must not dismiss the
    /// popup too (the stack dismisses on the key's release, a frame after the help took the press).
    /// </summary>
    public void ShowHelp()
    {
        if (openHelp is null)
            return;
        dismissable = false;
        openHelp();
    }

    /// <summary>The help has gone: the back key dismisses the popup again.</summary>
    public void HelpClosed() => dismissable = true;

    public override void Show(object? data, bool animated)
    {
        SetPause(true);
        base.Show(data, animated);
        lose = data is true;
    }

    public void Continue()
    {
        if (lose)
            PopupNavigation.StartNewGame();
        else
            OnCloseButtonClicked();
    }

    public void ResetGame()
    {
        PopupNavigation.StartNewGame();
        OnCloseButtonClicked();
    }

    /// <summary>Closing by its own button lets the game run again; the back key only dismisses it.</summary>
    public override void OnCloseButtonClicked()
    {
        Dismiss(true);
        SetPause(false);
    }

    internal static void SetPause(bool paused)
    {
        if (GameManager.Instance is { } manager)
            manager.isPause = paused;
    }
}
