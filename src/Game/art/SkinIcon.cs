/*
 * Draws a skin's icon on the CPU in four steps that must run in order. A model is built, dressed
 * and posed; its meshes are flattened into triangles in world space; these are projected and
 * shaded into an oversized colour and depth buffer; and that buffer is averaged down, outlined and
 * written to a texture. The pose has to be set before the flattening, because the triangles keep
 * the positions they had then. Buffers are row by row, top row first, and each call allocates its
 * own.
 */
using System.Numerics;
using Koril.Game.Economy;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Art;

/// <summary>
/// A skin's shop icon: the ninja dressed in the skin, seen from the front and a little above, drawn into a small
/// texture by a z-buffered rasteriser of our own. It needs no window and no world, so the icons can be made on a
/// worker while the menu draws, and a test can look at their pixels.
/// </summary>
public static class SkinIcon
{
    public const int Size = 96;

    // Drawn at twice the size and averaged down: the edges come out smooth without any antialiasing support.
    private const int Supersample = 2;

    // From the figure towards the eye: in front (+x), a little to its left (+z) and above.
    private static readonly Vector3 Eye = Vector3.Normalize(new Vector3(1f, 0.32f, 0.55f));
    /// <summary>
    /// Points from the figure towards the light, like Eye towards the viewer, so a larger dot
    /// product with a normal means a brighter face.
    /// </summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.8f, 1f, 0.9f));
    /// <summary>
    /// The least light a surface gets. Shade scales the directional part by 1 - Ambient, so the two
    /// add up to at most 1 before the rim is added.
    /// </summary>
    private const float Ambient = 0.42f;
    private static readonly Color Outline = new(0.05f, 0.06f, 0.1f);

    /// <summary>Renders <paramref name="skin"/> worn by the ninja into a transparent <see cref="Size"/>² texture.</summary>
    public static Texture Render(KorilSkin skin, int size = Size)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var model = Dressed(skin);
        var triangles = Triangles(model.Root);
        var big = size * Supersample;
        var colour = new Vector4[big * big];
        var depth = new float[big * big];
        // Every pixel starts infinitely far away, so the first triangle to cover it wins. The
        // colour buffer starts at zero, and its alpha of 0 marks pixels that nothing covered.
        Array.Fill(depth, float.PositiveInfinity);
        Raster(triangles, big, colour, depth);
        return Finish(colour, big, size, skin.name + " icon");
    }

    private static CharacterModel Dressed(KorilSkin skin)
    {
        var holder = new SceneObject("Icon");
        var model = CharacterModel.BuildModel(holder);
        Put(model.Head, skin.head);
        Put(model.HandL, skin.lhand);
        Put(model.HandR, skin.rhand);
        Put(model.LegL, skin.lleg);
        Put(model.LegR, skin.rleg);
        model.BodyMaterial.MainTexture = skin.skinsPool;

        // A stride and the arms a little out, so hands and feet read in a picture the size of a thumb.
        model.HandL.Transform.LocalEulerAngles = new Vector3(-22f, 0f, 14f);
        model.HandR.Transform.LocalEulerAngles = new Vector3(22f, 0f, -10f);
        model.LegL.Transform.LocalEulerAngles = new Vector3(0f, 0f, 16f);
        model.LegR.Transform.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        return model;
    }

    /// <summary>
    /// A null mesh means the skin does not replace this part, and the model keeps the one it was
    /// built with. The part must carry a MeshRenderer.
    /// </summary>
    private static void Put(SceneObject part, Mesh? mesh)
    {
        if (mesh != null) part.GetComponent<MeshRenderer>()!.Mesh = mesh;
    }

    /// <summary>
    /// One vertex ready for drawing, with position and normal already in world space.
    /// </summary>
    private readonly record struct Corner(Vector3 At, Vector3 Normal, Vector2 Uv, Color Tint);

    private readonly record struct Triangle(Corner A, Corner B, Corner C, Material Material);

    /// <summary>
    /// Copies every visible triangle below root into one flat list, with its material, so that
    /// Raster needs to know nothing of scenes or submeshes.
    /// </summary>
    private static List<Triangle> Triangles(SceneObject root)
    {
        var list = new List<Triangle>(4096);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            var mesh = renderer.Mesh;
            if (mesh == null || !renderer.Enabled) continue;
            var world = renderer.Transform.WorldMatrix;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.MaterialFor(s);
                // A submesh without a material is left out of the picture.
                if (material == null) continue;
                var range = mesh.GetSubMesh(s);
                // Steps through whole triangles; one or two indices left over at the end of a
                // range are ignored.
                for (var i = range.Start; i + 2 < range.Start + range.Count; i += 3)
                {
                    list.Add(new Triangle(
                        CornerOf(mesh, mesh.Indices[i], world),
                        CornerOf(mesh, mesh.Indices[i + 1], world),
                        CornerOf(mesh, mesh.Indices[i + 2], world),
                        material));
                }
            }
        }

        return list;
    }

    /// <summary>
    /// TransformNormal leaves out the translation, and normalising takes away the length that scale
    /// adds. A mesh without vertex colours counts as white, which leaves its material unchanged.
    /// </summary>
    private static Corner CornerOf(Mesh mesh, int v, Matrix4x4 world) => new(
        Vector3.Transform(mesh.Vertices[v], world),
        Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[v], world)),
        mesh.Uvs[v],
        mesh.Colors?[v] ?? Color.White);

    private static void Raster(List<Triangle> triangles, int size, Vector4[] colour, float[] depth)
    {
        // An orthographic view along -Eye, fitted to the figure with a small margin.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Eye));
        var up = Vector3.Cross(Eye, right);
        // The bounds start inside out so that the first point sets both. With no triangles they
        // stay so, but then nothing is drawn and the icon is blank.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var t in triangles)
        {
            foreach (var p in new[] { t.A.At, t.B.At, t.C.At })
            {
                var q = new Vector2(Vector3.Dot(p, right), Vector3.Dot(p, up));
                min = Vector2.Min(min, q);
                max = Vector2.Max(max, q);
            }
        }

        // The longer side decides the scale, so the figure keeps its proportions. With 1.08 it
        // fills about 93% of the picture, which at 96 pixels leaves some 3.5 on either side for
        // the outline.
        var span = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.08f;
        var centre = (min + max) * 0.5f;
        var scale = size / span;

        // Y is turned over because rows count downwards. Z is the negated distance towards the
        // eye, so a smaller value is nearer.
        Vector3 Screen(Vector3 p) => new(
            (Vector3.Dot(p, right) - centre.X) * scale + size * 0.5f,
            (centre.Y - Vector3.Dot(p, up)) * scale + size * 0.5f,
            -Vector3.Dot(p, Eye));

        foreach (var t in triangles)
        {
            var a = Screen(t.A.At);
            var b = Screen(t.B.At);
            var c = Screen(t.C.At);
            // Twice the signed area; its sign depends on the winding. Dividing the weights by it
            // cancels the sign, so triangles facing either way are drawn.
            var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // A triangle seen edge on covers no pixels and would make the divisions below blow up.
            if (MathF.Abs(area) < 1e-6f) continue;
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    // Coverage is tested at the pixel's centre.
                    var px = x + 0.5f;
                    var py = y + 0.5f;
                    // Each weight is the area of the triangle between the point and the opposite
                    // edge, as a share of the whole: 1 at its own corner, 0 on that edge. A
                    // negative weight means the point lies outside.
                    var wa = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                    var wb = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                    var wc = 1f - wa - wb;
                    if (wa < 0f || wb < 0f || wc < 0f) continue;
                    var z = wa * a.Z + wb * b.Z + wc * c.Z;
                    var at = y * size + x;
                    // Only a strictly nearer surface replaces the pixel, so at equal depth the
                    // earlier triangle stays.
                    if (z >= depth[at]) continue;
                    depth[at] = z;
                    colour[at] = Shade(t, wa, wb, wc);
                }
            }
        }
    }

    private static Vector4 Shade(in Triangle t, float wa, float wb, float wc)
    {
        var normal = Vector3.Normalize(t.A.Normal * wa + t.B.Normal * wb + t.C.Normal * wc);
        // Both faces lit alike: a few generated parts are open shells.
        var lambert = MathF.Abs(Vector3.Dot(normal, Light));
        // Brightens surfaces that turn away from the eye: nothing where the normal points at it,
        // up to 0.25 at the silhouette.
        var rim = MathF.Pow(1f - MathF.Abs(Vector3.Dot(normal, Eye)), 3f) * 0.25f;
        // With lambert at 0.5 and no rim this is 0.42 + 0.58 * 0.5 = 0.71. It can pass 1, which is
        // why the result is clamped.
        var light = Ambient + (1f - Ambient) * lambert + rim;
        var uv = t.A.Uv * wa + t.B.Uv * wb + t.C.Uv * wc;
        var tint = Mix(t.A.Tint, t.B.Tint, t.C.Tint, wa, wb, wc) * t.Material.Color * Sample(t.Material, uv);
        var glow = t.Material.Emission;
        return new Vector4(
            Math.Clamp(tint.R * light + glow.R, 0f, 1f),
            Math.Clamp(tint.G * light + glow.G, 0f, 1f),
            Math.Clamp(tint.B * light + glow.B, 0f, 1f),
            1f);
    }

    private static Color Mix(Color a, Color b, Color c, float wa, float wb, float wc) =>
        new(a.R * wa + b.R * wb + c.R * wc, a.G * wa + b.G * wb + c.G * wc, a.B * wa + b.B * wb + c.B * wc);

    /// <summary>
    /// Takes the nearest texel without blending. A material with no texture samples as white.
    /// </summary>
    private static Color Sample(Material material, Vector2 uv)
    {
        var texture = material.MainTexture;
        if (texture == null) return Color.White;
        uv = uv * material.Tiling + material.Offset;
        // Keeps the fraction, so the texture repeats: 1.25 becomes 0.25 and -0.25 becomes 0.75. A
        // tiny negative value can round to exactly 1, and the Min below keeps that inside the
        // texture.
        var u = uv.X - MathF.Floor(uv.X);
        var v = uv.Y - MathF.Floor(uv.Y);
        var x = Math.Min(texture.Width - 1, (int)(u * texture.Width));
        var y = Math.Min(texture.Height - 1, (int)(v * texture.Height));
        return texture.GetPixel(x, y);
    }

    // Averages the big picture down and rings the figure with a thin dark line, so it stands out on any slot colour.
    private static Texture Finish(Vector4[] colour, int big, int size, string name)
    {
        var small = new Vector4[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var dy = 0; dy < Supersample; dy++)
                {
                    for (var dx = 0; dx < Supersample; dx++)
                    {
                        var c = colour[(y * Supersample + dy) * big + x * Supersample + dx];
                        // Weighting by alpha keeps empty samples from darkening the edge. One
                        // covered sample in four gives alpha 0.25 and a quarter of its colour, so
                        // small holds premultiplied colour.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                small[y * size + x] = sum / (Supersample * Supersample);
            }
        }

        var texture = new Texture(size, size, name) { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = small[y * size + x];
                var near = 0f;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var nx = x + dx;
                        var ny = y + dy;
                        // The cast turns -1 into a huge number, so one comparison rejects both
                        // ends. Near becomes the highest coverage among the pixel and its
                        // neighbours, which makes the outline one pixel wide.
                        if ((uint)nx < (uint)size && (uint)ny < (uint)size) near = MathF.Max(near, small[ny * size + nx].W);
                    }
                }

                // Colour over the outline, the outline over nothing.
                var alpha = c.W + near * (1f - c.W);
                // Dividing by alpha undoes the premultiplying, and the test avoids 0 / 0 on empty
                // pixels. An empty pixel beside a fully covered one gets alpha 1 and the pure
                // outline colour.
                var rgb = alpha <= 0f ? Vector3.Zero
                    : (new Vector3(c.X, c.Y, c.Z) + new Vector3(Outline.R, Outline.G, Outline.B) * near * (1f - c.W)) / alpha;
                texture.SetPixel(x, y, new Color(rgb.X, rgb.Y, rgb.Z, alpha));
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
