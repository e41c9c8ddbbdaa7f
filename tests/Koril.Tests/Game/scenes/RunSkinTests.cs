/*
 * Checks that the character in a run scene is dressed in the skin named by the save. The test
 * writes a progress string to the prefs, builds the scene, ticks once and compares the model's
 * texture and part meshes with the SkinCatalog entry. The save must be written before BuildScene,
 * because the scene dresses the character from it.
 */
using Koril.Game;
using Koril.Game.Art;
using Koril.Game.Economy;
using Koril.Game.Run;
using Koril.Game.Scenes;
using Koril.Game.Scenes.Endless;
using Koril.Game.Scenes.Modes;
using Koril.Game.Scenes.Templates;
using Koril.Platform;
using Koril.Platform.Rendering;
using Koril.Tests.Harness;
using Koril.Tests.Game.Persistence;

namespace Koril.Tests.Game.Scenes;

[Collection(GameCollection.Name)]
public class RunSkinTests
{
    [Theory]
    [InlineData(EndlessScene.Name, 24, 24)]
    [InlineData(BackupScene.Name, 9, 9)]
    [InlineData(GauntletScene.Name, 30, 30)]
    [InlineData(SprintScene.Name, 12, 12)]
    [InlineData(PracticeScene.Name, 5, 5)]
    // A damaged or foreign save naming a skin the list lacks: the basic one, and the run goes on.
    [InlineData(EndlessScene.Name, 999, 0)]
    [InlineData(GauntletScene.Name, -3, 0)]
    public void The_run_character_wears_the_stored_skin(string scene, int worn, int dressed)
    {
        using var world = new World(new WorldOptions { Seed = 5, Scenes = GameScenes.CreateRegistry() });
        // Builds the ownership flags, one per skin: the first skin and the worn one get 1, so
        // wearing 5 gives "1|0|0|0|0|1|0" and so on. For 999 or -3 no index matches and only the
        // first is owned.
        var owned = string.Join("|", Enumerable.Range(0, SkinCatalog.Count).Select(i => i == worn ? 1 : i == 0 ? 1 : 0));
        world.Prefs.SetString("Law", ProgressFixture.Of(50, worn, owned, "0", "1"));
        world.BuildScene(scene);
        world.Tick(Worlds.Frame);

        var model = world.FindComponent<SkinLoader>()!.Object;
        var body = model.FindChild(CharacterModel.BodyName)!;
        var skin = SkinCatalog.Skins[dressed];
        // Compared by reference: the model must use the catalog's own texture and meshes, not
        // equal copies.
        Assert.Same(skin.skinsPool, body.GetComponent<MeshRenderer>()!.Materials[0].MainTexture);
        Assert.Same(skin.head, Mesh(body, CharacterModel.HeadName));
        Assert.Same(skin.lhand, Mesh(body, CharacterModel.HandLName));
        Assert.Same(skin.rhand, Mesh(body, CharacterModel.HandRName));
        Assert.Same(skin.lleg, Mesh(model, CharacterModel.LegLName));
        Assert.Same(skin.rleg, Mesh(model, CharacterModel.LegRName));

        // Every part shares the body's own material, so the cloth reaches the head, hands and legs too.
        Assert.Same(body.GetComponent<MeshRenderer>()!.Materials[0], body.FindChild(CharacterModel.HeadName)!.GetComponent<MeshRenderer>()!.Materials[0]);
        for (int i = 0; i < 30; i++) world.Tick(Worlds.Frame);
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// Head and hands are looked up under the body, legs under the model itself.
    /// </summary>
    private static Mesh? Mesh(Koril.Platform.Scenes.SceneObject parent, string name) =>
        parent.FindChild(name)!.GetComponent<MeshRenderer>()!.Mesh;
}
