using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>Where an interface element sits in its parent, in virtual pixels (y down).</summary>
public readonly record struct Place
{
    private enum Kind { Fill, Centered, TopLeft }

    private readonly Kind kind;

    private Place(Kind kind, Vector2 position, Vector2 size)
    {
        this.kind = kind;
        Position = position;
        Size = size;
    }

    public Vector2 Position { get; }

    public Vector2 Size { get; }

    /// <summary>The whole of the parent (the whole screen for an element on a canvas).</summary>
    public static Place Fill => new(Kind.Fill, Vector2.Zero, Vector2.Zero);

    /// <summary>Centred <paramref name="offset"/> away from the parent's centre.</summary>
    public static Place Centered(Vector2 offset, Vector2 size) => new(Kind.Centered, offset, size);

    /// <summary>The top left corner <paramref name="position"/> away from the parent's.</summary>
    public static Place TopLeft(Vector2 position, Vector2 size) => new(Kind.TopLeft, position, size);

    public void ApplyTo(RectTransform rect)
    {
        switch (kind)
        {
            case Kind.Fill:
                rect.Stretch();
                break;
            case Kind.Centered:
                rect.SetCentered(Position, Size);
                break;
            default:
                rect.SetTopLeft(Position, Size);
                break;
        }
    }
}
