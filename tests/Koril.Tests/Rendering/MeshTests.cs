/*
 * Checks that a mesh keeps its version, bounds and sub-meshes in step with its data, and that it
 * refuses data that doesn't fit together. The first tests note the version, change the mesh
 * through MarkChanged or SetData, and expect a higher version and fresh bounds. The others pass
 * broken arrays or ranges and expect an argument exception.
 */
using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Tests.Rendering;

public class MeshTests
{
    [Fact]
    public void Changing_vertices_in_place_and_marking_it_bumps_the_version_and_refreshes_the_bounds()
    {
        var mesh = MeshFactory.Box();
        var before = mesh.Version;
        // Reading the bounds here means that a stored box would already exist and has to be
        // dropped after the change.
        Assert.Equal(0.5f, mesh.Bounds.Max.X);

        // Writing to the array gives the mesh no signal, so MarkChanged must follow. The half size
        // of 0.5 becomes 2.
        for (var i = 0; i < mesh.VertexCount; i++) mesh.Vertices[i] *= 4f;
        mesh.MarkChanged();

        Assert.True(mesh.Version > before);
        Assert.Equal(2f, mesh.Bounds.Max.X);
    }

    [Fact]
    public void Set_data_replaces_the_arrays_clears_sub_meshes_and_bumps_the_version()
    {
        var mesh = MeshFactory.Box();
        // Two sub-meshes are set up so that the single one expected after SetData can only come
        // from a reset.
        mesh.SetSubMeshes(new SubMesh(0, 6), new SubMesh(6, mesh.Indices.Length - 6));
        var quad = MeshFactory.Quad();
        var before = mesh.Version;

        mesh.SetData(quad.Vertices, quad.Normals, quad.Uvs, quad.Indices);

        Assert.True(mesh.Version > before);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(new SubMesh(0, quad.Indices.Length), mesh.GetSubMesh(0));
        Assert.Equal(0f, mesh.Bounds.Size.Z);
    }

    /// <summary>
    /// With three vertices the valid indices are 0 to 2, so 3 is the first one outside.
    /// </summary>
    public static TheoryData<string, int[], int> BadIndices => new()
    {
        { "outside the vertices", [0, 1, 3], 3 },
        { "negative", [0, -1, 2], 3 },
        { "not whole triangles", [0, 1], 3 },
    };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void A_mesh_with_broken_indices_is_refused(string why, int[] indices, int vertexCount)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[vertexCount], new Vector3[vertexCount], new Vector2[vertexCount], indices));
        Assert.False(string.IsNullOrEmpty(ex.Message), why);
    }

    [Fact]
    public void A_mesh_whose_normals_do_not_match_its_vertices_is_refused() =>
        Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[3], new Vector3[2], new Vector2[3], [0, 1, 2]));

    /// <summary>
    /// 5 is not a multiple of three, 36 indices from index 3 would run past the end, and a start of
    /// -3 lies before the first index.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 36)]
    [InlineData(-3, 6)]
    public void Sub_meshes_must_cover_whole_triangles_inside_the_indices(int start, int count)
    {
        var box = MeshFactory.Box();
        Assert.Throws<ArgumentOutOfRangeException>(() => box.SetSubMeshes(new SubMesh(start, count)));
    }
}
