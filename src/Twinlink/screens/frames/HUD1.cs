using Twinlink.Engine;

namespace Twinlink.Screens.Frames;

/// <summary>
/// The game screen's frame stack with its four popups, one operation to open each. The first
/// one made is the one <see cref="Instance"/> gives while it lives; a later one does not take its place.
/// </summary>
public class HUD1 : HUD
{
    private static HUD1? instance;

    public PausePopup? pausePopup;
    public YesNoPopup? yesNoPopup;
    public ChangeThemePopup? changeThemePopup;
    public LosePopup? losePopup;

    static HUD1() => GameHost.RegisterSingletonReset(ForgetInstance);

    private static void ForgetInstance() => instance = null;

    /// <summary>The stack registered first, or, when it has ended with its screen, the first one found.</summary>
    public static HUD1? Instance
    {
        get
        {
            if (instance is null || instance.IsDestroyed)
                instance = FindObjectOfType<HUD1>();
            return instance;
        }
    }

    protected override void OnAwake()
    {
        if (instance is null || instance.IsDestroyed)
            instance = this;
    }

    public void ShowPausePopup(bool lose)
    {
        if (pausePopup is not null)
            Show(pausePopup, animated: true, data: lose, dismissCurrent: false, pauseCurrent: true);
    }

    public void ShowYesNoPopup(string yesText, string title, Action? actionYes, Action? actionNo)
    {
        if (yesNoPopup is null)
            return;
        Show(yesNoPopup, animated: true, data: null, dismissCurrent: false, pauseCurrent: true);
        yesNoPopup.SetContent(yesText, title, actionYes, actionNo);
    }

    public void ShowChangeTheme()
    {
        if (changeThemePopup is not null)
            Show(changeThemePopup, animated: true, data: null, dismissCurrent: false, pauseCurrent: true);
    }

    public void ShowLosePopup()
    {
        if (losePopup is not null)
            Show(losePopup, animated: true, data: null, dismissCurrent: false, pauseCurrent: true);
    }
}
