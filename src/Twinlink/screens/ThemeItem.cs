using Twinlink.Engine;

namespace Twinlink.Screens;

/// <summary>An entry of the theme list: its title, a lock icon while locked, and the select and unlock controls.</summary>
public sealed class ThemeItem : Item
{
    public GameObject? lockIcon;
    public Image? avatar;
    public Label? title;
    public Theme? theme;

    public override void UpdateUI(object data)
    {
        theme = data as Theme;
        if (theme is null)
            return;
        lockIcon?.SetActive(!theme.unlock);
        if (title is not null)
            title.Text = theme.name;
    }

    /// <summary>The item's button: its theme becomes the current one (and its tiles go on the board).</summary>
    public void OnSelected()
    {
        if (theme is not null)
            ThemeResource.Instance.CurrentTheme = theme;
    }

    /// <summary>The unlock control; the lock icon follows the next time the list is filled.</summary>
    public void Unlock() => theme?.Unlock();
}
