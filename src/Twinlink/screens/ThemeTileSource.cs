using System.Globalization;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Screens;

/// <summary>
/// The board's pictures from the process-wide <see cref="ThemeManager"/>, which names them by the
/// kind's decimal text. Asks the manager each time, so a host started later reaches its own.
/// </summary>
public sealed class ThemeTileSource : ITileSource
{
    public static readonly ThemeTileSource Shared = new();

    // Refills look a name up per tile; these spare the board a string per tile and board.
    private static readonly string[] KindNames = Enumerable.Range(0, 32).Select(k => k.ToString(CultureInfo.InvariantCulture)).ToArray();

    private ThemeTileSource()
    {
    }

    public Sprite? PictureOf(int kind) =>
        ThemeManager.Instance.GetSprite(kind >= 0 && kind < KindNames.Length ? KindNames[kind] : kind.ToString(CultureInfo.InvariantCulture));

    public Sprite? ReferencePicture => ThemeManager.Instance.ReferenceSprite;

    public event Action? PicturesChanged
    {
        add => ThemeManager.SpritesChanged += value;
        remove => ThemeManager.SpritesChanged -= value;
    }
}
