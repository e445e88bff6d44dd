using Twinlink.Engine;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Screens.Kit;

namespace Twinlink.Screens.Frames;

/// <summary>
/// What a row of the theme popup does when pressed: nothing has to be earned first, so choosing a
/// theme unlocks it and puts its tiles on the board. The chosen theme's title shows in gold.
/// </summary>
public sealed class ThemeChoice : Behaviour
{
    /// <summary>
    /// Chosen from the home screen's settings, the theme goes to every save slot, not only the one
    /// selected last: the player chose the game's tiles, not one board's.
    /// </summary>
    public bool everySlot;

    public override void Awake() => GetComponent<RippleButton>()?.onClick.AddListener(Choose);

    public override void Start() => MarkCurrent();

    public void Choose()
    {
        if (GetComponent<ThemeItem>() is not { theme: { } theme } item)
            return;
        item.Unlock();
        if (everySlot)
        {
            var selected = Settings.SaveMode;
            for (var slot = 0; slot < SaveSlots.Count; slot++)
            {
                Settings.SaveMode = slot;
                item.OnSelected();
            }
            Settings.SaveMode = selected;
        }
        else
        {
            item.OnSelected();
        }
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
