/*
 * Checks which touches make Manualdes remove its piece, and what a slashed piece leaves behind.
 * Piece and Toucher build the two sides of a contact, with the Contact value choosing between
 * trigger and solid colliders. SetFlag maps a tag to the flag that governs it, and Steps advances
 * the world. A ContactRecorder on the piece confirms that the wanted contact did happen, so a
 * piece that survives is not merely one that was never touched.
 */
using System.Numerics;
using Koril.Game.Track;
using Koril.Platform;
using Koril.Platform.Physics;
using Koril.Platform.Scenes;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Track;

[Collection(GameCollection.Name)]
public sealed class ManualdesTests
{
    /// <summary>
    /// The hook under test. Enter and Stay share the same trigger setup and differ in when the flag
    /// is set; Collision uses solid bodies.
    /// </summary>
    public enum Contact { Enter, Stay, Collision }

    /// <summary>
    /// Each tag here needs a case in SetFlag, which ignores a tag it does not know.
    /// </summary>
    private static readonly string[] Tags = ["Destroyer", "AttackRange", "Ground", "Slash", "Death3"];

    public static TheoryData<Contact, string, bool> Cases()
    {
        var data = new TheoryData<Contact, string, bool>();
        // Three contacts, five tags and two flag values make 30 cases.
        foreach (var contact in Enum.GetValues<Contact>())
        {
            foreach (var tag in Tags)
            {
                data.Add(contact, tag, true);
                data.Add(contact, tag, false);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_tag_removes_the_piece_through_its_own_flag_and_slash_only_on_enter(Contact contact, string tag, bool flag)
    {
        using var world = Worlds.New();
        var remnant = new SceneObject("Remnant");
        var (piece, manualdes) = Piece(world, contact, remnant);

        // Every other flag is set, so only a matching tag can remove the piece.
        foreach (var other in Tags) SetFlag(manualdes, other, other != tag);
        // A stay is always preceded by an enter, which could remove the piece first. So the tag's
        // own flag is still off for the entering step and is set only afterwards, leaving the
        // removal to the stay hook.
        if (contact == Contact.Stay)
        {
            Toucher(world, contact, tag);
            Steps(world, 1);
            Assert.Equal(1, piece.GetComponent<ContactRecorder>()!.Count("Enter:Toucher"));
            SetFlag(manualdes, tag, flag);
            Steps(world, 3);
            // At least one rather than an exact count, because a piece removed on its first stay
            // gets no more of them.
            Assert.True(piece.GetComponent<ContactRecorder>()!.Count("Stay:Toucher") >= 1);
        }
        else
        {
            SetFlag(manualdes, tag, flag);
            Toucher(world, contact, tag);
            // Forty steps of 0.02 s leave the dropped ball ample time to fall the short gap onto
            // the piece.
            Steps(world, 40);
            var seen = contact == Contact.Enter ? "Enter:Toucher" : "Collision:Toucher";
            Assert.Equal(1, piece.GetComponent<ContactRecorder>()!.Count(seen));
        }

        // Slash is the exception: with its flag set it removes the piece on enter, but not on stay
        // or collision.
        var removed = flag && (tag != "Slash" || contact == Contact.Enter);
        Assert.Equal(removed, piece.IsDestroyed);
        var remnants = world.Objects.Count(o => o.Name == "Remnant");
        // Only a slash leaves a remnant. The template was never added to the world, so the count
        // covers clones alone.
        Assert.Equal(removed && tag == "Slash" ? 1 : 0, remnants);
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_slashed_piece_leaves_one_remnant_where_it_stood_turned_as_the_remnant_template()
    {
        using var world = Worlds.New();
        var remnant = new SceneObject("Remnant");
        // A position far from the piece shows that the template's own place is not used, while its
        // rotation, unlike the piece's, must carry over.
        remnant.Transform.LocalPosition = new Vector3(50f, 50f, 50f);
        remnant.Transform.LocalRotation = MathEx.FromEulerDegrees(10f, 20f, 30f);
        var (piece, manualdes) = Piece(world, Contact.Enter, remnant, at: new Vector3(3f, 1f, 2f));
        piece.Transform.LocalRotation = MathEx.FromEulerDegrees(0f, 90f, 0f);
        manualdes.destroyOnSlash = true;

        // Two slashes at once still leave one remnant: the piece is gone after the first.
        Toucher(world, Contact.Enter, "Slash", at: new Vector3(3f, 1f, 2f));
        Toucher(world, Contact.Enter, "Slash", at: new Vector3(3f, 1.2f, 2f));
        Steps(world, 2);

        Assert.True(piece.IsDestroyed);
        var left = Assert.Single(world.Objects, o => o.Name == "Remnant");
        Assert.Equal(new Vector3(3f, 1f, 2f), left.Transform.Position);
        Assert.Equal(remnant.Transform.LocalRotation, left.Transform.Rotation);
        // The remnant stands on its own in the world, not under the piece that is destroyed.
        Assert.Null(left.Parent);
    }

    [Fact]
    public void A_slash_without_a_remnant_template_still_removes_the_piece_and_says_so_once()
    {
        using var world = Worlds.New();
        var (piece, manualdes) = Piece(world, Contact.Enter, null);
        manualdes.destroyOnSlash = true;
        Toucher(world, Contact.Enter, "Slash");

        Steps(world, 2);

        Assert.True(piece.IsDestroyed);
        // The missing template is reported but does not stop the removal or throw.
        Assert.Equal(1, world.Log.Count("slashedObj is not"));
        Assert.Equal(0, world.ExceptionCount);
    }

    // The piece: a static box (a trigger for the trigger hooks, solid for collisions) with a contact recorder.
    private static (SceneObject Piece, Manualdes Manualdes) Piece(World world, Contact contact, SceneObject? remnant, Vector3? at = null)
    {
        var piece = world.Create("Piece", localPosition: at ?? Vector3.Zero);
        // The box reaches 1 to each side and has no Body, so it stays put when the ball lands on
        // it.
        piece.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = contact != Contact.Collision });
        piece.Add(new ContactRecorder());
        var manualdes = piece.Add(new Manualdes { slashedObj = remnant });
        return (piece, manualdes);
    }

    // For triggers, a still kinematic sphere inside the piece; for a collision, a ball dropped onto it.
    private static void Toucher(World world, Contact contact, string tag, Vector3? at = null)
    {
        // The ball's centre at 1.6 with radius 0.5 puts its underside at 1.1, a gap of 0.1 above
        // the box's top at 1. It therefore starts clear of the piece and makes contact by falling.
        var position = at ?? (contact == Contact.Collision ? new Vector3(0f, 1.6f, 0f) : Vector3.Zero);
        var toucher = world.Create("Toucher", localPosition: position);
        toucher.Tag = tag;
        var kinematic = contact != Contact.Collision;
        // A kinematic toucher ignores gravity and stays inside the trigger, which the stay cases
        // need; only the collision ball falls.
        toucher.Add(new Body { IsKinematic = kinematic, UseGravity = !kinematic, FreezeRotation = true });
        toucher.Add(new SphereCollider { Radius = 0.5f });
    }

    private static void SetFlag(Manualdes m, string tag, bool value)
    {
        switch (tag)
        {
            case "Destroyer": m.destroyOnDestroyer = value; break;
            case "AttackRange": m.destroyOnAttackRange = value; break;
            case "Ground": m.destroyOnGround = value; break;
            case "Slash": m.destroyOnSlash = value; break;
            case "Death3": m.destroyOnDeath3 = value; break;
        }
    }

    /// <summary>
    /// Each tick lasts exactly one fixed step, so the counts passed in are physics steps.
    /// </summary>
    private static void Steps(World world, int count)
    {
        for (var i = 0; i < count; i++) world.Tick(world.Time.FixedDelta);
    }
}
