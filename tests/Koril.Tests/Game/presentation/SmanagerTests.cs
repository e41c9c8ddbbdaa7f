/*
 * Tests the table that leads from a sound name to a clip, and what happens when the name, the clip
 * or the audio source is missing. Scene builds a world whose Smanager has a clip in every
 * AudioClip field; a test then calls PlaySound, runs a frame and compares the played list, the
 * device's record and the log. Names holds the expected pairs, while ClipFields and CallerNames
 * are read from the types by reflection. A sound added in only one of these places therefore makes
 * a test fail.
 */
using System.Reflection;
using Koril.Game;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class SmanagerTests : IDisposable
{
    /// <summary>
    /// Holds every world that Scene makes, so the tests need no using of their own. xUnit creates a
    /// new instance of the class for each test case and disposes it afterwards, so no world is
    /// shared between cases.
    /// </summary>
    private readonly OwnedWorlds owned = new();

    // Every name a caller may pass, and the clip field it plays.
    public static TheoryData<string, string> Names => new()
    {
        { "OgreStun", "OgreStun" },
        { "OgreStun2", "OgreStun2" },
        { "WoodenButton", "WoodenButtonPressed" },
        { "BuyItem", "BuyItem" },
        { "NotEnoughMoney", "NotEnoughMoney" },
        { "NewSkin", "NewSkinAchieved" },
        { "Button", "ButtonPressed" },
        { "Dash", "DashSound" },
        { "Shoot", "ShootSound" },
        { "PlayerDamaged", "PlayerDamaged" },
        { "MoneyGain", "MoneyGain" },
        { "LandingOnDirt", "LandingOnDirt" },
        { "LandingOnStone", "LandingOnStone" },
        { "WoodenSlashed", "WoodenSlashed" },
        { "MinionAttack", "MinionAttack" },
        { "MinionJump", "MinionJump" },
        { "MinionLand", "MinionLand" },
        { "OgreCharge", "OgreCharge" },
        { "OgreAttack", "OgreAttack" },
        { "OgreDirtSplash", "OgreDirtSplash" },
        { "OgreBodyAttack", "OgreBodyAttack" },
        { "DeadScreen", "DeadScreen" },
        { "NewHigh", "NewHigh" },
        { "KorilSideDash", "KorilSideDash" },
        { "TreasureOpen", "TreasureOpen" },
        { "KorilJump", "PlayerJump" },
        { "TransitionS", "TransitionS" },
    };

    /// <summary>
    /// Selecting by field type leaves out the audio source and picks up a newly added public clip
    /// field without a change here.
    /// </summary>
    private static FieldInfo[] ClipFields => typeof(Smanager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToArray();

    // Each field gets its own clip, named after the field, so the played record says which field played.
    private (World World, AudioRecorder Device, Smanager Sounds) Scene(bool withClips = true, bool withSource = true)
    {
        var world = owned.Add(Worlds.New());
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        var speaker = world.Create("Sound Manager");
        var sounds = speaker.Add(new Smanager());
        // Without this step audioSrc stays unset, which is the case that the test for a missing
        // source needs.
        if (withSource) sounds.audioSrc = speaker.Add(new AudioSource());
        if (withClips)
        {
            foreach (var field in ClipFields) field.SetValue(sounds, new AudioClip(field.Name, new float[441]));
        }

        // One frame passes before a test plays anything, so the sounds it asks for next belong to
        // frame 1.
        world.Run(1);
        return (world, device, sounds);
    }

    // The names callers use, read from the one place they are written.
    private static string[] CallerNames => typeof(SoundNames).GetFields().Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Fact]
    public void The_names_callers_use_are_exactly_the_names_it_plays()
    {
        // Both lists are sorted by ordinal value, so the order of declaration does not matter, but
        // a missing, extra or repeated name does. The fields of SoundNames have to be string
        // constants, because GetRawConstantValue throws on others.
        Assert.Equal(Names.Select(row => (string)row[0]).Order(StringComparer.Ordinal), CallerNames.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_clip_is_played_by_exactly_one_name()
    {
        var (world, _, sounds) = Scene();

        foreach (var name in CallerNames) sounds.PlaySound(name);
        world.Run(1);

        // A name wired to another name's clip plays that clip twice and leaves its own silent.
        Assert.Equal(ClipFields.Select(f => f.Name).Order(StringComparer.Ordinal), world.Audio.Played.Select(p => p.ClipName).Order(StringComparer.Ordinal));
        // An unknown name or an empty clip field would have left a line in the log, so an empty
        // log confirms that every name was resolved.
        Assert.Empty(world.Log.Lines);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_name_plays_its_own_clip_once_at_full_volume(string name, string field)
    {
        var (world, device, sounds) = Scene();

        sounds.PlaySound(name);
        world.Run(1);

        var played = Assert.Single(world.Audio.Played);
        // The sound is checked twice: the world's list shows which clip was asked for and from
        // which object, and the device's record shows that it was really sent on, once and at
        // volume 1.
        Assert.Equal(new PlayedSound(field, "Sound Manager", 1, false), played);
        Assert.Equal([$"one-shot {field} volume 1 pitch 1"], device.Calls);
    }

    /// <summary>
    /// Names are matched exactly. A change of case, a trailing space and the field name
    /// ButtonPressed in place of the name Button are all unknown.
    /// </summary>
    [Theory]
    [InlineData("button")]
    [InlineData("BUTTON")]
    [InlineData("Button ")]
    [InlineData("ButtonPressed")]
    [InlineData("Jump")]
    [InlineData("")]
    public void A_name_outside_the_table_plays_nothing_and_is_logged_once(string name)
    {
        var (world, device, sounds) = Scene();

        // The calls fall in three separate frames, so a single log line proves that the name is
        // remembered as reported beyond the frame in which it was first used.
        for (var i = 0; i < 3; i++)
        {
            sounds.PlaySound(name);
            world.Run(1);
        }

        Assert.Empty(world.Audio.Played);
        Assert.Empty(device.Calls);
        var line = Assert.Single(world.Log.Lines);
        Assert.Contains($"no sound named \"{name}\"", line);
    }

    [Fact]
    public void Each_unknown_name_is_logged_and_a_known_one_still_plays()
    {
        var (world, _, sounds) = Scene();

        // "Dahs" and "dash" are two different unknown names, so each gets its own line, and
        // neither stops the valid "Dash" that follows in the same frame.
        sounds.PlaySound("Dahs");
        sounds.PlaySound("dash");
        sounds.PlaySound("Dash");
        world.Run(1);

        Assert.Equal("DashSound", Assert.Single(world.Audio.Played).ClipName);
        Assert.Equal(1, world.Log.Count("\"Dahs\""));
        Assert.Equal(1, world.Log.Count("\"dash\""));
    }

    [Fact]
    public void Two_effects_in_one_frame_both_play_overlapping()
    {
        var (world, device, sounds) = Scene();

        sounds.PlaySound("Dash");
        sounds.PlaySound("Dash");
        sounds.PlaySound("MoneyGain");
        world.Run(1);

        // The same name twice in one frame is neither merged nor cut off, so DashSound counts 2.
        // The device receives the three sounds in the order of the calls.
        Assert.Equal(2, world.Audio.CountPlayed("DashSound"));
        Assert.Equal(1, world.Audio.CountPlayed("MoneyGain"));
        Assert.All(world.Audio.Played, p => Assert.Equal(1, p.Frame));
        Assert.Equal(["one-shot DashSound volume 1 pitch 1", "one-shot DashSound volume 1 pitch 1", "one-shot MoneyGain volume 1 pitch 1"], device.Calls);
    }

    /// <summary>
    /// The first row leaves all clip fields empty but has a source; the second fills the clips but
    /// has no source.
    /// </summary>
    [Theory]
    [InlineData(false, true, "no clip for \"Dash\"")]
    [InlineData(true, false, "no audio source to play \"Dash\"")]
    public void A_missing_clip_or_source_plays_nothing_and_is_logged_once_per_name(bool withClips, bool withSource, string line)
    {
        var (world, _, sounds) = Scene(withClips, withSource);

        for (var i = 0; i < 3; i++)
        {
            sounds.PlaySound("Dash");
            sounds.PlaySound("Shoot");
            world.Run(1);
        }

        Assert.Empty(world.Audio.Played);
        Assert.Equal(1, world.Log.Count(line));
        // "Shoot" meets the same problem as "Dash" and still gets its own line, so the reporting
        // is limited per name and not per kind of problem. Three rounds give one line for each.
        Assert.Equal(1, world.Log.Count("\"Shoot\""));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_missing_clip_does_not_silence_the_others()
    {
        var (world, _, sounds) = Scene();
        // Only this one field is emptied. The second name differs from its field, so KorilJump
        // must be found in the record as PlayerJump.
        sounds.DashSound = null;

        sounds.PlaySound("Dash");
        sounds.PlaySound("KorilJump");
        world.Run(1);

        Assert.Equal("PlayerJump", Assert.Single(world.Audio.Played).ClipName);
    }

    /// <summary>
    /// Releases the worlds made by Scene, also when an assertion has failed halfway through a test.
    /// </summary>
    public void Dispose() => owned.Dispose();
}
