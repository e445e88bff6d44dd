namespace Twinlink.Engine;

/// <summary>What a recorded draw call drew.</summary>
public enum DrawKind
{
    Texture,
    Rect,
    Line,
    Triangles,
    Text,
    PushClip,
    PopClip,
}
