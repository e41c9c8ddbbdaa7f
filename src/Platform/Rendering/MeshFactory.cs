using System.Numerics;

namespace Koril.Platform.Rendering;

/// <summary>
/// Generated primitives, each centred on its origin, with outward normals and uvs whose (0, 0) is the texture's
/// top-left. Each call builds a new mesh: build a shape once and share it between renderers.
/// </summary>
public static class MeshFactory
{
    // Each face: its outward normal, then the axes that run right and up as seen from outside (left-handed world).
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] boxFaces =
    [
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    ];

    /// <summary>A box of <paramref name="size"/>; each face carries the whole texture.</summary>
    public static Mesh Box(Vector3 size) => RoundedBox(size, 0f, 0, "Box");

    /// <summary>A unit cube.</summary>
    public static Mesh Box() => Box(Vector3.One);

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/> over <paramref name="segments"/> steps per quarter turn.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        var half = size * 0.5f;
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        if (r <= 0f) segments = 0;
        var builder = new MeshBuilder();
        foreach (var (n, u, v) in boxFaces)
        {
            var hu = MathF.Abs(Vector3.Dot(half, u));
            var hv = MathF.Abs(Vector3.Dot(half, v));
            var hn = MathF.Abs(Vector3.Dot(half, n));
            var us = EdgeCoordinates(hu, r, segments);
            var vs = EdgeCoordinates(hv, r, segments);
            var first = builder.VertexCount;
            var inner = half - new Vector3(r);
            foreach (var sv in vs)
            {
                foreach (var su in us)
                {
                    var p = n * hn + u * su + v * sv;
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var normal = r > 0f && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var position = r > 0f ? core + normal * r : p;
                    builder.Add(position, normal, new Vector2((su + hu) / (2f * hu), (hv - sv) / (2f * hv)));
                }
            }

            var w = us.Length;
            for (var j = 0; j + 1 < vs.Length; j++)
            {
                for (var i = 0; i + 1 < w; i++)
                {
                    var a = first + j * w + i;
                    builder.AddQuad(a, a + 1, a + 1 + w, a + w);
                }
            }
        }

        return builder.ToMesh(name);
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 12)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var builder = new MeshBuilder();
        for (var i = 0; i <= rings; i++)
        {
            var theta = MathF.PI * i / rings;
            AddRing(builder, radius * MathF.Sin(theta), radius * MathF.Cos(theta), MathF.Sin(theta), MathF.Cos(theta), segments, (float)i / rings);
        }

        StitchRings(builder, 0, rings + 1, segments);
        return builder.ToMesh("Sphere");
    }

    /// <summary>A capsule along y: <paramref name="height"/> is the whole length, caps included (at least twice the radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int capRings = 6)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        height = MathF.Max(height, 2f * radius);
        var shaft = height * 0.5f - radius;
        var builder = new MeshBuilder();
        var ringCount = 0;

        // Top cap down to its equator, then the bottom cap from its equator: the pair of equators makes the shaft.
        for (var half = 0; half < 2; half++)
        {
            var offset = half == 0 ? shaft : -shaft;
            for (var i = 0; i <= capRings; i++)
            {
                var theta = MathF.PI * 0.5f * (half == 0 ? (float)i / capRings : 1f + (float)i / capRings);
                var y = radius * MathF.Cos(theta) + offset;
                AddRing(builder, radius * MathF.Sin(theta), y, MathF.Sin(theta), MathF.Cos(theta), segments, (height * 0.5f - y) / height);
                ringCount++;
            }
        }

        StitchRings(builder, 0, ringCount, segments);
        return builder.ToMesh("Capsule");
    }

    /// <summary>A closed cylinder along y, centred: from -height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var builder = new MeshBuilder();
        var h = height * 0.5f;
        AddRing(builder, radius, h, 1f, 0f, segments, 0f);
        AddRing(builder, radius, -h, 1f, 0f, segments, 1f);
        StitchRings(builder, 0, 2, segments);
        AddCap(builder, radius, h, segments, up: true);
        AddCap(builder, radius, -h, segments, up: false);
        return builder.ToMesh("Cylinder");
    }

    /// <summary>A cone along y, centred: its base at -height/2, its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var builder = new MeshBuilder();
        var h = height * 0.5f;

        // The side normal leans up by the slope; the tip is one vertex per segment so each face keeps its normal.
        var slope = MathF.Atan2(radius, height);
        var ny = MathF.Sin(slope);
        var nr = MathF.Cos(slope);
        var baseFirst = builder.VertexCount;
        AddRing(builder, radius, -h, nr, ny, segments, 1f);
        var tipFirst = builder.VertexCount;
        for (var j = 0; j < segments; j++)
        {
            var phi = MathF.Tau * (j + 0.5f) / segments;
            builder.Add(new Vector3(0f, h, 0f), Vector3.Normalize(new Vector3(MathF.Cos(phi) * nr, ny, MathF.Sin(phi) * nr)), new Vector2((j + 0.5f) / segments, 0f));
        }

        for (var j = 0; j < segments; j++) builder.AddTriangle(tipFirst + j, baseFirst + j, baseFirst + j + 1);
        AddCap(builder, radius, -h, segments, up: false);
        return builder.ToMesh("Cone");
    }

    /// <summary>A flat rectangle in the xz plane facing up, split into a grid (for ground that fog shades smoothly).</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int divisionsX = 1, int divisionsZ = 1)
    {
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        var builder = new MeshBuilder();
        for (var j = 0; j <= divisionsZ; j++)
        {
            for (var i = 0; i <= divisionsX; i++)
            {
                var u = (float)i / divisionsX;
                var v = (float)j / divisionsZ;
                builder.Add(new Vector3((u - 0.5f) * width, 0f, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        var w = divisionsX + 1;
        for (var j = 0; j < divisionsZ; j++)
        {
            for (var i = 0; i < divisionsX; i++)
            {
                var a = j * w + i;
                builder.AddQuad(a, a + 1, a + 1 + w, a + w);
            }
        }

        return builder.ToMesh("Plane");
    }

    /// <summary>A rectangle in the xy plane facing -z, toward a camera that looks along +z (signs, billboards).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var builder = new MeshBuilder();
        var w = width * 0.5f;
        var h = height * 0.5f;
        var n = -Vector3.UnitZ;
        var a = builder.Add(new Vector3(-w, h, 0f), n, new Vector2(0f, 0f));
        var b = builder.Add(new Vector3(w, h, 0f), n, new Vector2(1f, 0f));
        var c = builder.Add(new Vector3(w, -h, 0f), n, new Vector2(1f, 1f));
        var d = builder.Add(new Vector3(-w, -h, 0f), n, new Vector2(0f, 1f));
        builder.AddQuad(a, b, c, d);
        return builder.ToMesh("Quad");
    }

    /// <summary>
    /// Merges meshes into one, each part moved by its matrix and painted with its colour as vertex colour (multiplied
    /// by the part's own vertex colours). Static scenery merged this way costs one draw instead of one per part.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<(Mesh Mesh, Matrix4x4 Transform, Color Color)> parts, string name = "Combined")
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertexTotal = 0, indexTotal = 0;
        foreach (var part in parts)
        {
            vertexTotal += part.Mesh.VertexCount;
            indexTotal += part.Mesh.Indices.Length;
        }

        var vertices = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uvs = new Vector2[vertexTotal];
        var colors = new Color[vertexTotal];
        var indices = new int[indexTotal];
        int vBase = 0, iBase = 0;
        foreach (var (mesh, transform, color) in parts)
        {
            if (!Matrix4x4.Invert(transform, out var inverse))
            {
                throw new ArgumentException($"Cannot combine '{mesh.Name}': its matrix flattens it (no inverse).", nameof(parts));
            }

            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                vertices[vBase + i] = Vector3.Transform(mesh.Vertices[i], transform);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                normals[vBase + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[vBase + i] = mesh.Uvs[i];
                colors[vBase + i] = mesh.Colors == null ? color : mesh.Colors[i] * color;
            }

            // A mirroring matrix turns triangles inside out: swap two corners to keep them facing outward.
            var mirrored = transform.GetDeterminant() < 0f;
            var src = mesh.Indices;
            for (var t = 0; t < src.Length; t += 3)
            {
                indices[iBase + t] = vBase + src[t];
                indices[iBase + t + 1] = vBase + (mirrored ? src[t + 2] : src[t + 1]);
                indices[iBase + t + 2] = vBase + (mirrored ? src[t + 1] : src[t + 2]);
            }

            vBase += mesh.VertexCount;
            iBase += src.Length;
        }

        return new Mesh(vertices, normals, uvs, indices, colors, name);
    }

    // Coordinates along one face axis: the flat middle, then the rounded strip out to each edge.
    private static float[] EdgeCoordinates(float half, float radius, int segments)
    {
        if (segments <= 0) return [-half, half];
        var list = new float[2 * segments + 2];
        var flat = half - radius;
        for (var k = 0; k <= segments; k++)
        {
            // Equal angles: tan spreads the samples so each covers the same turn of the normal.
            var offset = flat + radius * MathF.Tan(MathF.PI * 0.25f * k / segments);
            list[segments - k] = -offset;
            list[segments + 1 + k] = offset;
        }

        return list;
    }

    // One ring of segments + 1 vertices (the seam is doubled so uvs wrap cleanly).
    private static void AddRing(MeshBuilder builder, float ringRadius, float y, float normalRadial, float normalY, int segments, float v)
    {
        for (var j = 0; j <= segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            var (s, c) = MathF.SinCos(phi);
            var normal = Vector3.Normalize(new Vector3(c * normalRadial, normalY, s * normalRadial));
            builder.Add(new Vector3(c * ringRadius, y, s * ringRadius), normal, new Vector2((float)j / segments, v));
        }
    }

    private static void StitchRings(MeshBuilder builder, int first, int ringCount, int segments)
    {
        var w = segments + 1;
        for (var i = 0; i + 1 < ringCount; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + i * w + j;
                builder.AddQuad(a, a + 1, a + 1 + w, a + w);
            }
        }
    }

    private static void AddCap(MeshBuilder builder, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = builder.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = builder.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * j / segments);
            builder.Add(new Vector3(c * radius, y, s * radius), n, new Vector2(0.5f + c * 0.5f, 0.5f - s * 0.5f));
        }

        for (var j = 0; j < segments; j++) builder.AddTriangle(center, first + j, first + j + 1);
    }
}
