using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Frames;

/// <summary>
/// Lays the active children of a scroll view's content out top to bottom, one row height apart,
/// and makes the content as tall as they are, so the list scrolls over exactly its rows.
/// </summary>
public sealed class ListColumn : Behaviour
{
    public Vector2 rowSize = new(380, 88);
    public float spacing = 12;

    /// <summary>Space above the first row and on the left.</summary>
    public Vector2 padding = new(10, 10);

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var y = padding.Y;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } row)
                continue;
            row.SetTopLeft(new Vector2(padding.X, y), rowSize);
            y += rowSize.Y + spacing;
        }
        if (GetComponent<RectTransform>() is { } content)
            content.SizeDelta = content.SizeDelta with { Y = y - spacing + padding.Y };
    }
}
