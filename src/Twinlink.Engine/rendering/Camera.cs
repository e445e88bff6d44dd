using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// The orthographic camera of the world. It looks at its object's position; the visible height is
/// 2 x <see cref="OrthographicSize"/> world units and the width that times <see cref="Aspect"/>.
/// Screen points are virtual pixels (origin top left, y down); world y is up.
/// </summary>
public sealed class Camera : Behaviour
{
    private float? aspect;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width / height of the view: the virtual screen's unless set.</summary>
    public float Aspect
    {
        get => aspect ?? ScreenWidth / ScreenHeight;
        set => aspect = value > 0 ? value : null;
    }

    public Color BackgroundColor { get; set; } = new(49, 77, 121);

    /// <summary>The first enabled camera in creation order.</summary>
    public static Camera? Main => GameHost.Current?.Scene.FindComponent<Camera>();

    internal static float ScreenWidth => GameHost.Current?.Backend.VirtualWidth ?? 540;

    internal static float ScreenHeight => GameHost.Current?.Backend.VirtualHeight ?? 960;

    /// <summary>Virtual pixels per world unit across.</summary>
    public float PixelsPerUnitX => ScreenWidth / (2f * OrthographicSize * Aspect);

    /// <summary>Virtual pixels per world unit down.</summary>
    public float PixelsPerUnitY => ScreenHeight / (2f * OrthographicSize);

    /// <summary>The world point under a screen point (z = 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        return new Vector3(
            c.X + ((screen.X - (ScreenWidth / 2f)) / PixelsPerUnitX),
            c.Y - ((screen.Y - (ScreenHeight / 2f)) / PixelsPerUnitY),
            0f);
    }

    /// <summary>The world point under a screen point; the z of the argument is kept as the result's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = ScreenToWorldPoint(new Vector2(screen.X, screen.Y));
        return p with { Z = screen.Z };
    }

    /// <summary>The screen point (virtual pixels) of a world point.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        return new Vector2(
            (ScreenWidth / 2f) + ((world.X - c.X) * PixelsPerUnitX),
            (ScreenHeight / 2f) - ((world.Y - c.Y) * PixelsPerUnitY));
    }
}
