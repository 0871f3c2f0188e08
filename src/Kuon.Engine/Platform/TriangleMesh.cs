using System.Numerics;

namespace Kuon.Engine.Platform;

/// <summary>
/// Triangles for one mesh command: positions in screen pixels (y down), texture coordinates 0..1 from the
/// texture's top-left, and index triples. Its owner refills it each frame; a draw list only points at it.
/// </summary>
public sealed class TriangleMesh
{
    public Vector2[] Positions { get; private set; } = [];
    public Vector2[] Uvs { get; private set; } = [];
    public int[] Indices { get; private set; } = [];
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>Sizes the buffers (kept when big enough) for <paramref name="vertices"/> vertices and <paramref name="indices"/> indices.</summary>
    public void Resize(int vertices, int indices)
    {
        if (Positions.Length < vertices) { Positions = new Vector2[vertices]; Uvs = new Vector2[vertices]; }
        if (Indices.Length < indices) Indices = new int[indices];
        VertexCount = vertices;
        IndexCount = indices;
    }
}
