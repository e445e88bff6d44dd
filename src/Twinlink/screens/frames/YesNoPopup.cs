using Twinlink.Engine;

namespace Twinlink.Screens.Frames;

/// <summary>A question with two answers; each runs its action once and closes the popup.</summary>
public class YesNoPopup : MonoFrame
{
    public Label? title;
    public Label? yesText;
    public Action? actionYes;
    public Action? actionNo;

    public override void Show(object? data, bool animated)
    {
        base.Show(data, animated);
        PausePopup.SetPause(true);
    }

    public void SetContent(string yesText, string title, Action? actionYes, Action? actionNo)
    {
        this.actionYes = actionYes;
        this.actionNo = actionNo;
        if (this.title is not null)
            this.title.Text = title;
        if (this.yesText is not null)
            this.yesText.Text = yesText;
    }

    public void Yes()
    {
        actionYes?.Invoke();
        OnCloseButtonClicked();
    }

    public void No()
    {
        actionNo?.Invoke();
        OnCloseButtonClicked();
    }

    /// <summary>Forgets both answers; the game stays paused (whoever asked decides what follows).</summary>
    public override void OnCloseButtonClicked()
    {
        Dismiss(true);
        actionYes = null;
        actionNo = null;
    }
}
