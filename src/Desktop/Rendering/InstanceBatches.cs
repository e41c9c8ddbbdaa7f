using System.Numerics;
using Koril.Platform.Rendering;

namespace Koril.Desktop.Rendering;

/// <summary>
/// The opaque renderers of a frame in drawing order, with copies of one mesh in one material gathered into a
/// single instanced draw (the coins of a row, the ground tiles): each draw call costs the software renderer
/// more than a copy's triangles do. A batch takes the place of its nearest member, so the order stays nearest
/// first. Reused frame after frame without allocating once it has grown.
/// </summary>
internal sealed class InstanceBatches
{
    /// <summary>Fewer copies than this are drawn one by one: an instanced draw uploads its matrices first.</summary>
    public const int MinInstances = 2;

    private const float UniformScaleTolerance = 1e-3f;

    private readonly Dictionary<(Mesh, Material), int> groupOf = new();
    private readonly List<int> countOf = new();
    private readonly List<int> startOf = new();
    private readonly List<bool> emitted = new();
    private int[] itemGroup = new int[64];
    private RenderItem[] members = new RenderItem[64];
    private readonly List<Batch> batches = new();

    /// <summary>The draws in order: a batch of one is a plain draw.</summary>
    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>The renderers of batch <paramref name="batch"/>, nearest first.</summary>
    public ReadOnlySpan<RenderItem> Members(Batch batch) => members.AsSpan(batch.Start, batch.Count);

    /// <summary>Gathers <paramref name="opaque"/> (nearest first) into batches.</summary>
    public void Build(IReadOnlyList<RenderItem> opaque)
    {
        ArgumentNullException.ThrowIfNull(opaque);
        groupOf.Clear();
        countOf.Clear();
        startOf.Clear();
        emitted.Clear();
        batches.Clear();
        if (itemGroup.Length < opaque.Count) itemGroup = new int[Math.Max(opaque.Count, itemGroup.Length * 2)];
        if (members.Length < opaque.Count) members = new RenderItem[Math.Max(opaque.Count, members.Length * 2)];

        // 1. Which copies may share a draw, and how many of each there are.
        for (var i = 0; i < opaque.Count; i++)
        {
            var item = opaque[i];
            if (!CanShare(item, out var material))
            {
                itemGroup[i] = -1;
                continue;
            }

            var key = (item.Renderer.Mesh!, material);
            if (!groupOf.TryGetValue(key, out var group))
            {
                group = countOf.Count;
                groupOf.Add(key, group);
                countOf.Add(0);
            }

            itemGroup[i] = group;
            countOf[group]++;
        }

        // 2. Room for each batch's members, side by side; lone members are drawn on their own.
        var next = 0;
        for (var g = 0; g < countOf.Count; g++)
        {
            startOf.Add(next);
            emitted.Add(false);
            if (countOf[g] >= MinInstances) next += countOf[g];
        }

        for (var i = 0; i < opaque.Count; i++)
        {
            var g = itemGroup[i];
            if (g < 0 || countOf[g] < MinInstances) continue;
            members[startOf[g]++] = opaque[i];
        }

        // 3. The draws in order, each batch where its nearest member stood (the fill above left each start at its
        //    batch's end); plain draws take the room after the batches.
        var single = next;
        for (var i = 0; i < opaque.Count; i++)
        {
            var g = itemGroup[i];
            if (g >= 0 && countOf[g] >= MinInstances)
            {
                if (emitted[g]) continue;
                emitted[g] = true;
                batches.Add(new Batch(startOf[g] - countOf[g], countOf[g]));
                continue;
            }

            members[single] = opaque[i];
            batches.Add(new Batch(single++, 1));
        }
    }

    // Shared draws turn normals with the model matrix, which is right only for a uniform scale, and cannot flip the
    // face culling per copy, so mirrored copies are drawn on their own.
    private static bool CanShare(RenderItem item, out Material material)
    {
        var renderer = item.Renderer;
        material = renderer.MaterialFor(0)!;
        var mesh = renderer.Mesh!;
        for (var s = 1; s < mesh.SubMeshCount; s++)
        {
            if (renderer.MaterialFor(s) != material) return false;
        }

        var m = item.WorldMatrix;
        if (m.GetDeterminant() <= 0f) return false;
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        var tolerance = UniformScaleTolerance * Math.Max(x, Math.Max(y, z));
        return Math.Abs(x - y) <= tolerance && Math.Abs(x - z) <= tolerance;
    }

    /// <summary>A draw: <see cref="Count"/> renderers from <see cref="Start"/> in the members.</summary>
    public readonly record struct Batch(int Start, int Count);
}
