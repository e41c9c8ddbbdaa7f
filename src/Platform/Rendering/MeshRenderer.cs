using Koril.Platform.Scenes;

namespace Koril.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform. Sub-mesh i uses material i (the last material covers any extra
/// sub-meshes). A clone gets its own list holding the same shared materials.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>A renderer with no mesh and no materials yet; it draws nothing until given both.</summary>
    public MeshRenderer() { }

    /// <summary>A renderer drawing <paramref name="mesh"/> with one <paramref name="material"/> for all its sub-meshes.</summary>
    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Materials.Add(material);
    }

    /// <summary>The shared mesh drawn; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>One material per sub-mesh, or one for all.</summary>
    public List<Material> Materials { get; set; } = new();

    /// <summary>The first material; setting it replaces the first (or adds one to an empty list).</summary>
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set
        {
            if (value == null)
            {
                if (Materials.Count > 0) Materials.RemoveAt(0);
            }
            else if (Materials.Count > 0)
            {
                Materials[0] = value;
            }
            else
            {
                Materials.Add(value);
            }
        }
    }

    /// <summary>A disabled renderer draws nothing; its object keeps running.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A hint for backends that draw shadows; the current one does not.</summary>
    public bool CastShadow { get; set; } = true;

    /// <summary>The material of sub-mesh <paramref name="index"/>, or null when the list is empty.</summary>
    public Material? MaterialFor(int index) => Materials.Count == 0 ? null : Materials[Math.Min(index, Materials.Count - 1)];

    /// <summary>The world-space box around the mesh at the object's current pose (zero box without a mesh).</summary>
    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.WorldMatrix);
}
