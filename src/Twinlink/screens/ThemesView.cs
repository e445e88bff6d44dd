using System.Collections;

namespace Twinlink.Screens;

/// <summary>The theme list: one <see cref="ThemeItem"/> per theme of the catalogue, in order.</summary>
public sealed class ThemesView : View
{
    public override IList? GetData() => new List<Theme>(ThemeResource.Instance.Themes);
}
