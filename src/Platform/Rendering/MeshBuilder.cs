using System.Numerics;

namespace Koril.Platform.Rendering;

/// <summary>Grows the arrays of a generated mesh and keeps every triangle facing along its vertex normals.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        vertices.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return vertices.Count - 1;
    }

    /// <summary>A quad with corners a, b, c, d in order around its edge (either way round); zero-area halves are dropped.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        // The diagonals' cross product survives one collapsed edge (sphere poles, cone tips).
        var facing = Vector3.Cross(vertices[c] - vertices[a], vertices[d] - vertices[b]);
        var outward = normals[a] + normals[b] + normals[c] + normals[d];
        if (Vector3.Dot(facing, outward) < 0f) (b, d) = (d, b);
        AddTriangleIfSolid(a, b, c);
        AddTriangleIfSolid(a, c, d);
    }

    /// <summary>A triangle turned to face along its vertex normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var facing = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(facing, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
        AddTriangleIfSolid(a, b, c);
    }

    public Mesh ToMesh(string name) => new(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), name: name);

    private void AddTriangleIfSolid(int a, int b, int c)
    {
        if (Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).LengthSquared() < 1e-14f) return;
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
