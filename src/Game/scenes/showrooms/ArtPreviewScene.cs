using System.Numerics;
using Koril.Game.Art;
using Koril.Game.Scenes.Templates;
using Koril.Game.Track;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;
using Koril.Platform.UI;
using Koril.Platform;

namespace Koril.Game.Scenes.Showrooms;

/// <summary>
/// A showroom of the run's art, with no behaviours: the ninja on a few tiles with every obstacle ahead of it, side
/// scenery, the camera where the run puts it, the HUD with its orbs and banner, and a second ninja inside the
/// invincibility bubble. For looking at the pieces and counting their draws, so nothing covers them: the run-over
/// panel stays closed.
/// </summary>
public static class ArtPreviewScene
{
    public const string Name = "ArtPreview";

    public static void Build(World world)
    {
        ProgressObjects.Ensure(world);
        var sun = world.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 60f, 0f);
        sun.Add(new DirectionalLight { Intensity = 1.1f });

        var tiles = world.Create("Track");
        for (var i = 0; i < 7; i++)
        {
            var x = -10f + i * PieceSizes.Tile.X;
            Place(world, TrackPieces.GroundTile(), new Vector3(x, 0f, 0f), tiles);
            Place(world, TrackPieces.Scenery(i), new Vector3(x, 0f, PieceSizes.SceneryOffsetZ), tiles);
            Place(world, TrackPieces.Scenery(i + 1), new Vector3(x, 0f, -PieceSizes.SceneryOffsetZ), tiles);
        }

        // First row: what a lane change dodges; second row: what a jump, a dash or a launch answers.
        var lane1 = PieceSizes.LaneZ[0];
        var lane2 = PieceSizes.LaneZ[1];
        var lane3 = PieceSizes.LaneZ[2];
        Place(world, TrackPieces.Wall(), new Vector3(18f, 0f, lane1), tiles);
        Place(world, TrackPieces.Hurdle(), new Vector3(16f, 0f, lane2), tiles);
        Place(world, TrackPieces.Crate(), new Vector3(18f, 0f, lane3), tiles);
        Place(world, TrackPieces.SpikedPillar(), new Vector3(34f, 0f, lane1), tiles);
        Place(world, TrackPieces.SpikeField(), new Vector3(32f, 0f, lane2), tiles);
        Place(world, TrackPieces.LaunchPad(), new Vector3(32f, 0f, lane3), tiles);

        var hero = CharacterTemplate.Build("Player");
        hero.Body.IsKinematic = true;
        world.Add(hero.Root);
        hero.Root.Transform.Position = new Vector3(0f, CharacterTemplate.ColliderRadius, 0f);

        // Drag anywhere off the panels to spin the ninja round, as a skin preview will.
        hero.Root.Add(new ObjectRotatingControl { rotateSpeed = 0.6f });

        var shielded = CharacterTemplate.Build("Shielded");
        shielded.Body.IsKinematic = true;
        shielded.Shield.SetActive(true);
        world.Add(shielded.Root);
        shielded.Root.Transform.Position = new Vector3(6f, CharacterTemplate.ColliderRadius, lane3);

        var camera = world.Create("Main Camera", null, new Vector3(-9f, 6.5f, 0f));
        camera.Transform.LookAt(new Vector3(10f, 1.5f, 0f));
        camera.Add(new Camera { FieldOfView = 60f, FogDensity = 0.008f, Far = 400f, SkyTop = Palette.SkyTop, SkyHorizon = Palette.SkyHorizon, FogColor = Palette.SkyHorizon });
        camera.Add(new PostProcessing());

        var canvas = world.Add(HudWidgets.Canvas());
        var hud = HudWidgets.RunHud(canvas, 3, 3);
        hud.Score.Text = "1284";
        hud.High.Text = HudWidgets.HighPrefix + "1290";
        hud.Wave.Text = "Wave 2";
        hud.Mana.Images[0].Sprite = HudArt.FullMana;
        hud.Mana.Images[1].Sprite = HudArt.FullMana;
        hud.Shuriken.Images[0].Sprite = HudArt.Reloaded;
        hud.NewHigh.SetBool(HudArt.BannerFlag, true);

        // A striped puzzle block beside the track that two buttons turn a quarter at a time.
        var block = world.Create("Turning Block", null, new Vector3(14f, 4.5f, -10f));
        block.Add(new MeshRenderer(MeshFactory.RoundedBox(new Vector3(3f, 3f, 3f), 0.35f), GameArt.Warning));
        var rubik = block.Add(new RubikEffect { RotateSpeed = 240f });
        TurnButton(canvas, "Turn Up", "Turn up", new Vector2(120f, 60f), () => rubik.rotateSide(true));
        TurnButton(canvas, "Turn Down", "Turn down", new Vector2(340f, 60f), () => rubik.rotateSide(false));
    }

    private static void TurnButton(SceneObject canvas, string name, string text, Vector2 at, Action click)
    {
        var obj = canvas.CreateChild(name);
        obj.Add(UiRect.At(Vector2.Zero, at, new Vector2(200f, 60f)));
        obj.Add(new UiImage { Sprite = Sprite.Panel(16f, 3f), Tint = Palette.ButtonSave });
        obj.Add(new UiButton()).AddClick(click);
        var caption = obj.CreateChild("Caption");
        caption.Add(UiRect.Fill());
        caption.Add(new TextLabel { Text = text, FontSize = 28f, Bold = true, Color = Palette.TextDark, Outline = false });
    }

    private static void Place(World world, SceneObject template, Vector3 at, SceneObject parent) =>
        world.Clone(template, at, Quaternion.Identity, parent.Transform);
}
