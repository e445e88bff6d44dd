using Twinlink.Engine;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens.Frames;

/// <summary>
/// What a row of the theme popup does when pressed: nothing has to be earned first, so choosing a
/// theme unlocks it and puts its tiles on the board. The chosen theme's title shows in gold.
/// </summary>
public sealed class ThemeChoice : Behaviour
{
    public override void Awake() => GetComponent<RippleButton>()?.onClick.AddListener(Choose);

    public override void Start() => MarkCurrent();

    public void Choose()
    {
        if (GetComponent<ThemeItem>() is not { theme: { } theme } item)
            return;
        item.Unlock();
        item.OnSelected();
        item.UpdateUI(theme);
        foreach (var row in Transform.Parent?.GameObject.GetComponentsInChildren<ThemeChoice>() ?? [])
            row.MarkCurrent();
    }

    private void MarkCurrent()
    {
        if (GetComponent<ThemeItem>() is { title: { } title, theme: { } theme })
            title.Color = ReferenceEquals(theme, ThemeResource.Instance.CurrentTheme) ? Palette.Gold : Palette.Text;
    }
}
