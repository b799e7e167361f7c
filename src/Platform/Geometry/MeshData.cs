using System.Numerics;

namespace Tiltstrike.Platform.Geometry;

/// <summary>
/// Triangles ready for upload: positions, normals and texture coordinates per vertex, three indices per
/// triangle. Every triangle is wound so that the cross product of its first two edges points out of the
/// surface.
/// </summary>
public sealed class MeshData
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<int> _indices = [];

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<Vector2> Uvs => _uvs;

    public IReadOnlyList<int> Indices => _indices;

    public int VertexCount => _positions.Count;

    public int TriangleCount => _indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it round where needed so it faces the way its vertex normals do.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        Vector3 normals = _normals[a] + _normals[b] + _normals[c];
        if (face.LengthSquared() < 1e-14f)
        {
            return;
        }
        if (Vector3.Dot(face, normals) < 0f)
        {
            (b, c) = (c, b);
        }
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Adds a triangle already wound and checked (a piece of another mesh).</summary>
    internal void AddWoundTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles over a quad given in order round its edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The smallest box holding every vertex, as (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }
        Vector3 min = _positions[0];
        Vector3 max = _positions[0];
        foreach (Vector3 p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
