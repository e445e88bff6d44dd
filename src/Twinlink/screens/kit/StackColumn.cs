using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Screens.Kit;

/// <summary>
/// Stacks the active children of a scroll view's content top to bottom across its width: a wrapped
/// label as tall as its lines, anything else as tall as it was made. The content becomes as tall as
/// the stack, so the view scrolls over exactly what it holds, whatever the font measures.
/// </summary>
public sealed class StackColumn : Behaviour
{
    public float spacing = 8f;
    public Vector2 padding = new(12, 12);

    public override void LateUpdate() => Arrange();

    public void Arrange()
    {
        if (GetComponent<RectTransform>() is not { } content)
            return;
        var width = content.Size.X - (2 * padding.X);
        var y = padding.Y;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rect)
                continue;
            var height = rect.Size.Y;
            if (child.GameObject.GetComponent<Label>() is { WordWrap: true } label)
            {
                // Wrapped at the row's width first, then as tall as the lines that gives.
                rect.SetTopLeft(new Vector2(padding.X, y), new Vector2(width, height));
                height = MathF.Ceiling(label.PreferredSize.Y + (label.FontSize * 0.3f));
            }
            rect.SetTopLeft(new Vector2(padding.X, y), new Vector2(width, height));
            y += height + spacing;
        }
        content.SizeDelta = content.SizeDelta with { Y = y - spacing + padding.Y };
    }
}
