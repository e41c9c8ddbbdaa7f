using System.Reflection;
using Koril.Game.Presentation;
using Koril.Platform;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Presentation;

[Collection(GameCollection.Name)]
public class SmanagerTests : IDisposable
{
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

    private static FieldInfo[] ClipFields => typeof(Smanager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).ToArray();

    // Each field gets its own clip, named after the field, so the played record says which field played.
    private (World World, AudioRecorder Device, Smanager Sounds) Scene(bool withClips = true, bool withSource = true)
    {
        var world = owned.Add(Worlds.New());
        var device = new AudioRecorder();
        world.Audio.Backend = device;
        var speaker = world.Create("Sound Manager");
        var sounds = speaker.Add(new Smanager());
        if (withSource) sounds.audioSrc = speaker.Add(new AudioSource());
        if (withClips)
        {
            foreach (var field in ClipFields) field.SetValue(sounds, new AudioClip(field.Name, new float[441]));
        }

        world.Run(1);
        return (world, device, sounds);
    }

    [Fact]
    public void There_is_one_clip_field_per_name_in_table_order_then_the_audio_source()
    {
        var expected = Names.Select(row => (string)row[1]).Append("audioSrc");

        Assert.Equal(expected, typeof(Smanager).GetFields().Select(f => f.Name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_name_plays_its_own_clip_once_at_full_volume(string name, string field)
    {
        var (world, device, sounds) = Scene();

        sounds.PlaySound(name);
        world.Run(1);

        var played = Assert.Single(world.Audio.Played);
        Assert.Equal(new PlayedSound(field, "Sound Manager", 1, false), played);
        Assert.Equal([$"one-shot {field} volume 1 pitch 1"], device.Calls);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("BUTTON")]
    [InlineData("Button ")]
    [InlineData("ButtonPressed")]
    [InlineData("Jump")]
    [InlineData("")]
    public void A_name_outside_the_table_plays_nothing_and_says_nothing(string name)
    {
        var (world, device, sounds) = Scene();
        var linesBefore = world.Log.Lines.Count;

        sounds.PlaySound(name);
        world.Run(1);

        Assert.Empty(world.Audio.Played);
        Assert.Empty(device.Calls);
        Assert.Equal(linesBefore, world.Log.Lines.Count);
    }

    [Fact]
    public void Two_effects_in_one_frame_both_play_overlapping()
    {
        var (world, device, sounds) = Scene();

        sounds.PlaySound("Dash");
        sounds.PlaySound("Dash");
        sounds.PlaySound("MoneyGain");
        world.Run(1);

        Assert.Equal(2, world.Audio.CountPlayed("DashSound"));
        Assert.Equal(1, world.Audio.CountPlayed("MoneyGain"));
        Assert.All(world.Audio.Played, p => Assert.Equal(1, p.Frame));
        Assert.Equal(["one-shot DashSound volume 1 pitch 1", "one-shot DashSound volume 1 pitch 1", "one-shot MoneyGain volume 1 pitch 1"], device.Calls);
    }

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
        Assert.Equal(1, world.Log.Count("\"Shoot\""));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_missing_clip_does_not_silence_the_others()
    {
        var (world, _, sounds) = Scene();
        sounds.DashSound = null;

        sounds.PlaySound("Dash");
        sounds.PlaySound("KorilJump");
        world.Run(1);

        Assert.Equal("PlayerJump", Assert.Single(world.Audio.Played).ClipName);
    }

    public void Dispose() => owned.Dispose();
}
