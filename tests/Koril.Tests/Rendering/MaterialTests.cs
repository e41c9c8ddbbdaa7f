/*
 * Checks what materials and the renderers that use them share and what they keep apart. Copies of
 * a material share textures but not settings, while cloned scene objects share materials but hold
 * them in separate lists. The tests change one side and then look at the other, so an accidental
 * link between the two shows up as a changed value.
 */
using System.Numerics;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;

namespace Koril.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_copy_changes_alone_but_shares_the_textures()
    {
        var stripes = TextureFactory.Stripes(16, 2);
        var original = new Material(Color.Red, stripes) { Emission = Color.Orange, Tiling = new Vector2(2f, 1f) };
        original.SetTexture("Detail", TextureFactory.Checker(8, 2, Color.White, Color.Gray));

        var copy = original.Copy();
        copy.Color = Color.Green;
        copy.Tiling = Vector2.One;
        // Clearing the entry in the copy must leave the original's entry in place, so the table of
        // named textures has to be duplicated even though the textures in it are shared.
        copy.SetTexture("Detail", null);

        Assert.Equal(Color.Red, original.Color);
        Assert.Equal(new Vector2(2f, 1f), original.Tiling);
        Assert.NotNull(original.GetTexture("Detail"));
        Assert.Same(stripes, copy.MainTexture);
        Assert.Equal(Color.Orange, copy.Emission);
    }

    [Fact]
    public void The_main_texture_is_also_the_named_main_texture_property()
    {
        var material = new Material();
        var planks = TextureFactory.Planks(16, 2);

        // The name and the property reach the same slot: a texture set by name is read through
        // MainTexture, and clearing the property removes the named one.
        material.SetTexture(Material.MainTextureName, planks);
        Assert.Same(planks, material.MainTexture);

        material.MainTexture = null;
        Assert.False(material.HasTexture(Material.MainTextureName));
    }

    [Fact]
    public void A_clone_shares_its_template_materials_in_a_list_of_its_own()
    {
        var world = Worlds.New();
        var material = new Material(Color.Gold);
        var template = new Koril.Platform.Scenes.SceneObject("Coin");
        var renderer = template.Add(new MeshRenderer(MeshFactory.Cylinder(), material));

        var clone = world.Clone(template, Vector3.Zero, Quaternion.Identity);
        var cloned = clone.GetComponent<MeshRenderer>()!;

        Assert.NotSame(renderer.Materials, cloned.Materials);
        Assert.Same(material, cloned.Material);
        Assert.Same(renderer.Mesh, cloned.Mesh);

        // Giving the clone its own look leaves the template alone.
        cloned.Material = material.Copy();
        cloned.Material!.Color = Color.Red;
        Assert.Equal(Color.Gold, renderer.Material!.Color);
    }

    [Fact]
    public void Extra_sub_meshes_use_the_last_material()
    {
        var first = new Material(Color.Red);
        var second = new Material(Color.Green);
        // This initializer adds to the renderer's existing Materials list and does not assign a
        // new one.
        var renderer = new MeshRenderer { Materials = { first, second } };

        Assert.Same(first, renderer.MaterialFor(0));
        Assert.Same(second, renderer.MaterialFor(1));
        // Index 5 is past the two materials, so it falls back to index 1, the last.
        Assert.Same(second, renderer.MaterialFor(5));
    }
}
