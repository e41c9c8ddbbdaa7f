using Koril.Platform.Scenes;

namespace Koril.Platform.Rendering;

/// <summary>
/// The renderers a camera can see this frame, in drawing order: opaque ones nearest first (hidden surfaces then
/// cost little), then see-through ones farthest first (so they blend over what lies behind them). Renderers
/// behind the camera, outside the view or past the fog are left out. Reused frame after frame without allocating.
/// </summary>
public sealed class RenderQueue
{
    private static readonly Comparison<RenderItem> nearestFirst = static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order);
    private static readonly Comparison<RenderItem> farthestFirst = static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);

    private readonly List<RenderItem> opaque = new();
    private readonly List<RenderItem> transparent = new();

    /// <summary>Opaque renderers, nearest first.</summary>
    public IReadOnlyList<RenderItem> Opaque => opaque;

    /// <summary>See-through renderers (a first material with alpha below 1), farthest first.</summary>
    public IReadOnlyList<RenderItem> Transparent => transparent;

    /// <summary>Renderers looked at and left out as invisible in the last <see cref="Build"/>.</summary>
    public int Culled { get; private set; }

    /// <summary>Collects the enabled renderers with a mesh and a material on active objects that <paramref name="camera"/> can see.</summary>
    public void Build(World world, Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(camera);
        opaque.Clear();
        transparent.Clear();
        Culled = 0;
        var eye = camera.Transform.Position;
        var objects = world.Objects;
        var order = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshRenderer { Enabled: true, Mesh: { } mesh } renderer || renderer.Material is not { } material) continue;
                var world4 = o.Transform.WorldMatrix;
                var bounds = mesh.Bounds.Transformed(world4);
                var center = bounds.Center;
                if (!camera.CanSee(center, bounds.Extents.Length(), aspect))
                {
                    Culled++;
                    continue;
                }

                var item = new RenderItem(renderer, world4, (center - eye).LengthSquared(), order++);
                if (material.IsTransparent) transparent.Add(item);
                else opaque.Add(item);
            }
        }

        opaque.Sort(nearestFirst);
        transparent.Sort(farthestFirst);
    }
}
