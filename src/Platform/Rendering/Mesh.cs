using System.Numerics;

namespace Koril.Platform.Rendering;

/// <summary>
/// Triangles in an object's local space: positions, normals, texture coordinates, optional vertex colours and
/// indices, three per triangle. A triangle (a, b, c) faces the side that Cross(b - a, c - a) points to.
/// Meshes are shared between renderers: build one per shape and reuse it. After changing the arrays in place
/// call <see cref="MarkChanged"/>, so the backend uploads the mesh again and the bounds are recomputed.
/// </summary>
public sealed class Mesh
{
    private readonly List<SubMesh> subMeshes = new();
    private Bounds bounds;
    private bool boundsDirty = true;

    /// <summary>A mesh over the given arrays (taken, not copied). Normals, uvs and colours match the vertex count.</summary>
    public Mesh(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null, string name = "Mesh")
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        Validate();
    }

    /// <summary>For logs and draw summaries; need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions in the object's local space; after changing them in place call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices { get; private set; }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; private set; }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the texture's top-left, as the generated primitives lay them out.</summary>
    public Vector2[] Uvs { get; private set; }

    /// <summary>Per-vertex colours multiplied into the material colour, or null for white.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Indices { get; private set; }

    /// <summary>Number of vertices, for draw statistics and budgets.</summary>
    public int VertexCount => Vertices.Length;

    /// <summary>Number of triangles, for draw statistics and budgets.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Bumped by every change; the backend re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>The local box around every vertex.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty)
            {
                bounds = Bounds.FromPoints(Vertices);
                boundsDirty = false;
            }

            return bounds;
        }
    }

    /// <summary>Ranges of <see cref="Indices"/> drawn with one material each; a mesh without any is one sub-mesh.</summary>
    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    /// <summary>Sub-meshes the renderer draws: at least one.</summary>
    public int SubMeshCount => subMeshes.Count == 0 ? 1 : subMeshes.Count;

    /// <summary>The index range of sub-mesh <paramref name="index"/>.</summary>
    public SubMesh GetSubMesh(int index) => subMeshes.Count == 0 ? new SubMesh(0, Indices.Length) : subMeshes[index];

    /// <summary>Replaces all arrays at once (for meshes rebuilt at run time).</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        subMeshes.Clear();
        Validate();
        MarkChanged();
    }

    /// <summary>Splits the indices into ranges, one per material of the renderer, in order.</summary>
    public void SetSubMeshes(params SubMesh[] ranges)
    {
        foreach (var r in ranges)
        {
            if (r.Start < 0 || r.Count < 0 || r.Start + r.Count > Indices.Length || r.Start % 3 != 0 || r.Count % 3 != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(ranges), $"Sub-mesh {r} does not cover whole triangles inside {Indices.Length} indices.");
            }
        }

        subMeshes.Clear();
        subMeshes.AddRange(ranges);
        MarkChanged();
    }

    /// <summary>Tells the renderer the arrays changed in place.</summary>
    public void MarkChanged()
    {
        Version++;
        boundsDirty = true;
    }

    private void Validate()
    {
        var n = Vertices.Length;
        if (Normals.Length != n || Uvs.Length != n || (Colors != null && Colors.Length != n))
        {
            throw new ArgumentException($"Mesh '{Name}': normals, uvs and colours must have one entry per vertex ({n}).");
        }

        if (Indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {Indices.Length} indices do not make whole triangles.");
        foreach (var i in Indices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{Name}': index {i} is outside the {n} vertices.");
        }
    }
}
