using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Art;

/// <summary>
/// Small tools for building the game's merged meshes: placing primitives, merging groups of them into one mesh
/// with one sub-mesh per material, and the few shapes the primitives lack (a ring, a star plate).
/// </summary>
public static class MeshKit
{
    /// <summary>A primitive placed by position, Euler degrees and scale, painted with <paramref name="color"/>.</summary>
    public static (Mesh Mesh, Matrix4x4 Transform, Color Color) Place(Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Color color) =>
        (mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.FromEulerDegrees(euler)) * Matrix4x4.CreateTranslation(position), color);

    public static (Mesh Mesh, Matrix4x4 Transform, Color Color) Place(Mesh mesh, Vector3 position, Color color) =>
        Place(mesh, position, Vector3.Zero, Vector3.One, color);

    public static (Mesh Mesh, Matrix4x4 Transform, Color Color) Place(Mesh mesh, Vector3 position, Vector3 euler, Color color) =>
        Place(mesh, position, euler, Vector3.One, color);

    /// <summary>
    /// Merges each group into one run of triangles and makes each run a sub-mesh, in order: a renderer with one
    /// material per group then draws the whole piece in as many calls as there are groups.
    /// </summary>
    public static Mesh Groups(string name, params IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color Color)>[] groups)
    {
        var merged = new Mesh[groups.Length];
        int vertices = 0, indices = 0;
        for (var g = 0; g < groups.Length; g++)
        {
            merged[g] = MeshFactory.Combine(groups[g], name);
            vertices += merged[g].VertexCount;
            indices += merged[g].Indices.Length;
        }

        if (groups.Length == 1) return merged[0];
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var c = new Color[vertices];
        var idx = new int[indices];
        var ranges = new SubMesh[groups.Length];
        int vBase = 0, iBase = 0;
        for (var g = 0; g < merged.Length; g++)
        {
            var m = merged[g];
            m.Vertices.CopyTo(v, vBase);
            m.Normals.CopyTo(n, vBase);
            m.Uvs.CopyTo(uv, vBase);
            m.Colors!.CopyTo(c, vBase);
            for (var i = 0; i < m.Indices.Length; i++) idx[iBase + i] = vBase + m.Indices[i];
            ranges[g] = new SubMesh(iBase, m.Indices.Length);
            vBase += m.VertexCount;
            iBase += m.Indices.Length;
        }

        var mesh = new Mesh(v, n, uv, idx, c, name);
        mesh.SetSubMeshes(ranges);
        return mesh;
    }

    /// <summary>A ring lying in the xz plane (a bubble's rim, a spring coil).</summary>
    public static Mesh Torus(float radius, float thickness, int segments = 24, int sides = 8)
    {
        var shape = new Shape();
        for (var i = 0; i <= segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
            var centre = new Vector3(c * radius, 0f, s * radius);
            var outward = new Vector3(c, 0f, s);
            for (var j = 0; j <= sides; j++)
            {
                var (ts, tc) = MathF.SinCos(MathF.Tau * j / sides);
                var normal = outward * tc + Vector3.UnitY * ts;
                shape.Vertex(centre + normal * thickness, normal, new Vector2((float)i / segments, (float)j / sides));
            }
        }

        var w = sides + 1;
        for (var i = 0; i < segments; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = i * w + j;
                shape.Quad(a, a + w, a + w + 1, a + 1);
            }
        }

        return shape.ToMesh("Torus");
    }

    /// <summary>A flat star of <paramref name="points"/> tips in the xy plane, <paramref name="depth"/> thick along z.</summary>
    public static Mesh Star(int points, float outer, float inner, float depth)
    {
        var shape = new Shape();
        var corners = points * 2;
        var h = depth * 0.5f;
        for (var face = 0; face < 2; face++)
        {
            var z = face == 0 ? -h : h;
            var normal = new Vector3(0f, 0f, face == 0 ? -1f : 1f);
            var centre = shape.Vertex(new Vector3(0f, 0f, z), normal, new Vector2(0.5f, 0.5f));
            var first = shape.Count;
            for (var k = 0; k < corners; k++) shape.Vertex(Corner(k, z), normal, new Vector2(0.5f, 0.5f));
            for (var k = 0; k < corners; k++) shape.Triangle(centre, first + k, first + (k + 1) % corners);
        }

        // Each side gets its own four corners so its normal stays flat and the edges read sharp.
        for (var k = 0; k < corners; k++)
        {
            var a = Corner(k, -h);
            var b = Corner((k + 1) % corners, -h);
            var edge = b - a;
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0f));
            if (Vector3.Dot(normal, a + b) < 0f) normal = -normal;
            var i0 = shape.Vertex(a, normal, Vector2.Zero);
            var i1 = shape.Vertex(b, normal, Vector2.UnitX);
            var i2 = shape.Vertex(b with { Z = h }, normal, Vector2.One);
            var i3 = shape.Vertex(a with { Z = h }, normal, Vector2.UnitY);
            shape.Quad(i0, i1, i2, i3);
        }

        return shape.ToMesh("Star");

        Vector3 Corner(int k, float z)
        {
            var (s, c) = MathF.SinCos(MathF.PI * k / points + MathF.PI * 0.5f);
            var r = k % 2 == 0 ? outer : inner;
            return new Vector3(c * r, s * r, z);
        }
    }

    // Collects triangles and turns each one to face along its vertices' normals, whatever order they came in.
    private sealed class Shape
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var facing = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var normal = normals[a] + normals[b] + normals[c];
            if (Vector3.Dot(facing, normal) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh ToMesh(string name) => new(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), name: name);
    }
}
