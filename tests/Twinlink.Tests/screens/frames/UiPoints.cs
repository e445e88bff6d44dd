using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Screens.Frames;

/// <summary>Where interface elements are on the virtual screen, to tap them as a player would.</summary>
internal static class UiPoints
{
    public static Vector2 Centre(Component element) => Centre(element.GameObject);

    public static Vector2 Centre(GameObject element)
    {
        var rect = element.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
    }
}
