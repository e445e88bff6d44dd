using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// One call the headless renderer received, in the order of the frame. Fields that do not apply
/// to the kind are default. <see cref="TexturePath"/> names the file a texture came from.
/// </summary>
public sealed record DrawCall(
    DrawKind Kind,
    int Index,
    TextureInfo Texture = default,
    string? TexturePath = null,
    RectF Source = default,
    RectF Dest = default,
    Vector2 Origin = default,
    float Rotation = 0f,
    Color Color = default,
    Vector2[]? Points = null,
    float Width = 0f,
    string? Text = null,
    FontId Font = default,
    float Size = 0f);
