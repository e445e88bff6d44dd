using System.Numerics;

namespace Twinlink.Engine;

/// <summary>The triangles a <see cref="MeshImage"/> builds: its corners and three corner numbers per triangle.</summary>
public sealed class UiMesh
{
    private readonly List<UiVertex> vertices = [];
    private readonly List<int> triangles = [];

    public IReadOnlyList<UiVertex> Vertices => vertices;

    /// <summary>Corner numbers, three per triangle, in the order they were added.</summary>
    public IReadOnlyList<int> Triangles => triangles;

    public int TriangleCount => triangles.Count / 3;

    public void Clear()
    {
        vertices.Clear();
        triangles.Clear();
    }

    public void AddVertex(Vector2 position, Vector2 uv) => vertices.Add(new UiVertex(position, uv));

    public void AddTriangle(int a, int b, int c)
    {
        if (a < 0 || b < 0 || c < 0 || a >= vertices.Count || b >= vertices.Count || c >= vertices.Count)
            throw new ArgumentOutOfRangeException(nameof(a), "a triangle names a corner the mesh does not have");
        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }
}
