using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// A corner of a <see cref="MeshImage"/>'s mesh: where it is in the element's own space (pixels
/// from the pivot, x to the right, y upwards) and its texture coordinate (0, 0 at the bottom left).
/// </summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
