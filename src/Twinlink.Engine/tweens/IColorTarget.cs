namespace Twinlink.Engine;

/// <summary>Something drawn with a tint whose alpha a tween can fade: sprites, images, labels.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
