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

    public void ShowHelp() => openHelp?.Invoke();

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
