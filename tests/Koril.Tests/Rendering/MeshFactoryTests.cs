/*
 * Checks the geometry that MeshFactory builds: size, normals, texture coordinates, winding and
 * enclosed volume. The Primitives table feeds the same shapes to four theories, each of which uses
 * the columns it needs and discards the rest. Further tests cover rounded corners and the way
 * Combine transforms, recolours and joins meshes. SignedVolume is the main tool for winding, since
 * a triangle turned the wrong way subtracts from the sum.
 */
using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Tests.Rendering;

public class MeshFactoryTests
{
    // name, mesh, expected local bounds, expected enclosed volume (null: open surface).
    public static TheoryData<string, Func<Mesh>, Vector3, Vector3, float?> Primitives => new()
    {
        { "box", () => MeshFactory.Box(new Vector3(2f, 1f, 4f)), new Vector3(-1f, -0.5f, -2f), new Vector3(1f, 0.5f, 2f), 8f },
        { "rounded box", () => MeshFactory.RoundedBox(new Vector3(2f, 2f, 2f), 0.4f), new Vector3(-1f), new Vector3(1f), RoundedCubeVolume(1.2f, 0.4f) },
        { "sphere", () => MeshFactory.Sphere(1f, 32, 24), new Vector3(-1f), new Vector3(1f), 4f / 3f * MathF.PI },
        { "capsule", () => MeshFactory.Capsule(0.5f, 3f, 32, 8), new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(0.5f, 1.5f, 0.5f), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f },
        { "cylinder", () => MeshFactory.Cylinder(1f, 2f, 48), new Vector3(-1f), new Vector3(1f), MathF.PI * 2f },
        { "cone", () => MeshFactory.Cone(1f, 3f, 48), new Vector3(-1f, -1.5f, -1f), new Vector3(1f, 1.5f, 1f), MathF.PI },
        { "plane", () => MeshFactory.Plane(4f, 2f, 3, 2), new Vector3(-2f, 0f, -1f), new Vector3(2f, 0f, 1f), null },
        { "quad", () => MeshFactory.Quad(2f, 1f), new Vector3(-1f, -0.5f, 0f), new Vector3(1f, 0.5f, 0f), null },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_centred_on_their_origin_with_the_asked_size(string name, Func<Mesh> make, Vector3 min, Vector3 max, float? volume)
    {
        // xUnit passes a value for each column of the table, so the method must accept the volume
        // even though it has no use for it.
        _ = volume;
        var bounds = make().Bounds;
        AssertNear(min, bounds.Min, 0.02f, name);
        AssertNear(max, bounds.Max, 0.02f, name);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_have_unit_normals_uvs_in_range_and_indices_inside_the_vertices(string name, Func<Mesh> make, Vector3 min, Vector3 max, float? volume)
    {
        _ = (min, max, volume);
        var mesh = make();
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // The small margin on both ends allows for rounding in computed coordinates.
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= -1e-4f and <= 1.0001f && uv.Y is >= -1e-4f and <= 1.0001f, $"{name}: uv {uv}"));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_faces_the_way_its_vertex_normals_point(string name, Func<Mesh> make, Vector3 min, Vector3 max, float? volume)
    {
        _ = (min, max, volume);
        var mesh = make();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise. Only its sign against the summed normals matters, so nothing is
            // normalised. A triangle with no area gives 0 and fails too.
            var facing = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(facing, normals) > 0f, $"{name}: triangle {t / 3} faces inward");
        }
    }

    /// <summary>
    /// The expected volumes come from the shapes' parts. The capsule of height 3 and radius 0.5 is
    /// a cylinder of length 2 plus one whole sphere; the rounded box of side 2 and radius 0.4 is a
    /// cube of side 2 - 0.8 = 1.2 grown by 0.4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void Closed_primitives_enclose_their_volume_with_outward_triangles(string name, Func<Mesh> make, Vector3 min, Vector3 max, float? volume)
    {
        _ = (min, max);
        // Open surfaces such as the plane and the quad have no inside, so the case ends here
        // without checking anything.
        if (volume is not { } expected) return;

        // A watertight, outward-wound surface encloses a positive volume; holes or flipped triangles break it.
        var enclosed = SignedVolume(make());
        // Flat triangles cut the curve of a round shape, so its mesh encloses slightly less than
        // the formula gives: a polygon of 48 sides covers about 0.3% less than its circle. The 3%
        // margin leaves room for that, while inverted winding would give a negative volume and
        // fail.
        Assert.True(MathF.Abs(enclosed - expected) <= expected * 0.03f, $"{name}: encloses {enclosed}, expected {expected}");
    }

    [Fact]
    public void Rounded_box_corners_have_diagonal_normals_and_flat_faces_keep_axis_normals()
    {
        var mesh = MeshFactory.RoundedBox(new Vector3(2f), 0.5f, 4);
        var corner = Vector3.Normalize(Vector3.One);
        // A dot product above 0.999 means within about 2.6 degrees of the diagonal. The flat face
        // below is compared exactly, because rounding the edges must not tilt its normal.
        Assert.Contains(mesh.Normals, n => Vector3.Dot(n, corner) > 0.999f);
        Assert.Contains(mesh.Normals, n => n == Vector3.UnitY);
    }

    [Fact]
    public void Combine_moves_each_part_by_its_matrix_and_paints_it_with_its_colour()
    {
        var box = MeshFactory.Box();
        // System.Numerics multiplies row vectors, so the left matrix acts first: the second box is
        // doubled and then moved. It spans -1 to 1 in x and y and -6 to -4 in z, while the first
        // reaches x = 10.5 and z = 0.5, which gives the bounds below.
        var combined = MeshFactory.Combine(new (Mesh, Matrix4x4, Color)[]
        {
            (box, Matrix4x4.CreateTranslation(10f, 0f, 0f), Color.Red),
            (box, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(0f, 0f, -5f), Color.Green),
        });

        Assert.Equal(2 * box.VertexCount, combined.VertexCount);
        Assert.Equal(2 * box.Indices.Length, combined.Indices.Length);
        AssertNear(new Vector3(-1f, -1f, -6f), combined.Bounds.Min, 1e-4f, "min");
        AssertNear(new Vector3(10.5f, 1f, 0.5f), combined.Bounds.Max, 1e-4f, "max");
        for (var i = 0; i < box.VertexCount; i++)
        {
            // Vertices keep the order of the parts, so those of the second box start at
            // box.VertexCount.
            Assert.Equal(box.Vertices[i] + new Vector3(10f, 0f, 0f), combined.Vertices[i]);
            Assert.Equal(Color.Red, combined.Colors![i]);
            Assert.Equal(Color.Green, combined.Colors[box.VertexCount + i]);
        }

        // The second part's indices point at its own vertices.
        Assert.All(combined.Indices.AsSpan(box.Indices.Length).ToArray(), i => Assert.InRange(i, box.VertexCount, combined.VertexCount - 1));
        // Doubling a unit box multiplies its volume by 8, and the two boxes don't overlap, so the
        // total is 1 + 8.
        Assert.InRange(SignedVolume(combined), 1f + 8f - 1e-3f, 1f + 8f + 1e-3f);
    }

    [Fact]
    public void Combine_keeps_mirrored_parts_facing_outward()
    {
        var cone = MeshFactory.Cone(1f, 2f, 24);
        // A scale of -1 along one axis turns the winding inside out. Unless Combine reverses the
        // corner order, the volume comes out negative and misses the range below.
        var mirrored = MeshFactory.Combine(new (Mesh, Matrix4x4, Color)[] { (cone, Matrix4x4.CreateScale(-1f, 1f, 1f), Color.White) });

        Assert.InRange(SignedVolume(mirrored), SignedVolume(cone) * 0.999f, SignedVolume(cone) * 1.001f);
        Assert.All(mirrored.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Combine_multiplies_a_part_colour_into_its_own_vertex_colours()
    {
        // The two passes multiply per channel: 0.5 * 0.5 = 0.25, 1 * 0.5 = 0.5 and 1 * 1 = 1.
        // These values are exact in binary, so the colours can be compared without a tolerance.
        var painted = MeshFactory.Combine(new (Mesh, Matrix4x4, Color)[] { (MeshFactory.Quad(), Matrix4x4.Identity, new Color(0.5f, 1f, 1f)) });
        var twice = MeshFactory.Combine(new (Mesh, Matrix4x4, Color)[] { (painted, Matrix4x4.Identity, new Color(0.5f, 0.5f, 1f)) });

        Assert.All(twice.Colors!, c => Assert.Equal(new Color(0.25f, 0.5f, 1f), c));
    }

    // Steiner's formula for a cube of side s grown by a ball of radius r.
    private static float RoundedCubeVolume(float s, float r) =>
        s * s * s + 6f * s * s * r + 3f * MathF.PI * s * r * r + 4f / 3f * MathF.PI * r * r * r;

    /// <summary>
    /// Adds up the signed tetrahedra between the origin and each triangle. On a closed mesh the
    /// parts outside it cancel, so the result doesn't depend on where the mesh lies; on an open one
    /// the sum is not a volume.
    /// </summary>
    private static float SignedVolume(Mesh mesh)
    {
        var sum = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Vertices[mesh.Indices[t]];
            var b = mesh.Vertices[mesh.Indices[t + 1]];
            var c = mesh.Vertices[mesh.Indices[t + 2]];
            sum += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }

        return sum;
    }

    /// <summary>
    /// The tolerance applies to the straight distance between the points and not to each axis
    /// alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
