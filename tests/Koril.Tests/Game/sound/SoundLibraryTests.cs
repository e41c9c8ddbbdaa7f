/*
 * Checks the game's synthesised sound effects as data and as resources. The sample tests take
 * clips straight from GameSounds and measure level, length, fade and likeness with Rms and
 * Correlation. The wiring tests first call SoundLibrary.Register on a world, after which clips
 * load by path, and ConfigureSmanager can then fill the sound manager's fields from those
 * resources.
 */
using System.Reflection;
using Koril.Game.Presentation;
using Koril.Game.Sound;
using Koril.Platform.Audio;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Sound;

[Collection(GameCollection.Name)]
public class SoundLibraryTests
{
    /// <summary>
    /// The names allowed to last up to 1.5 s; other effects must end within 1 s.
    /// </summary>
    private static readonly string[] Fanfares = ["NewSkin", "NewHigh", "DeadScreen"];

    public static TheoryData<string> Effects => new(GameSounds.Names);

    [Fact]
    public void The_library_holds_exactly_the_27_names_Smanager_plays()
    {
        using var world = Worlds.New();
        var sounds = world.Create("Sound Manager").Add(new Smanager());
        // An audio source is set but no clips are, so a known name gets as far as the missing clip
        // message.
        sounds.audioSrc = sounds.Object.Add(new AudioSource());
        foreach (var name in GameSounds.Names) sounds.PlaySound(name);
        world.Run(1);

        Assert.Equal(27, GameSounds.Names.Distinct().Count());
        Assert.Equal(27, world.Log.Count("has no clip for")); // every library name is one Smanager knows
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_at_the_common_level_and_starts_and_ends_silent(string name)
    {
        var clip = GameSounds.Clip(name);
        var samples = clip.Samples;
        var limit = Fanfares.Contains(name) ? 1.5f : 1f;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.05f, limit);
        Assert.All(samples.ToArray(), s => Assert.True(float.IsFinite(s)));
        Assert.InRange(ClipSynth.Peak(samples), 0.78f, 0.801f);
        Assert.InRange(Rms(samples), 0.05f, 0.5f);
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);
        // Checks the last 20 samples together, since a last sample near zero could also be a wave
        // crossing zero at full level.
        Assert.InRange(ClipSynth.Peak(samples[^20..]), 0f, 0.02f); // a fade, not a cut
    }

    [Fact]
    public void No_two_effects_sound_alike()
    {
        var clips = GameSounds.Names.Select(GameSounds.Clip).ToArray();
        for (var a = 0; a < clips.Length; a++)
        {
            // Starting at a + 1 compares each pair once and no clip with itself, which would
            // correlate at 1; 27 clips make 351 pairs.
            for (var b = a + 1; b < clips.Length; b++)
            {
                var likeness = Correlation(clips[a].Samples, clips[b].Samples);
                Assert.True(likeness < 0.5f, $"{clips[a].Name} and {clips[b].Name} correlate {likeness:0.00}");
            }
        }
    }

    [Fact]
    public void Clips_are_built_once_per_process_and_shared_by_every_world()
    {
        using var first = Worlds.New();
        using var second = Worlds.New();
        SoundLibrary.Register(first);
        SoundLibrary.Register(second);

        // Two worlds must hand back the same instance, not merely equal samples.
        Assert.Same(first.Audio.Resources.Load("Sounds/Dash"), second.Audio.Resources.Load("Sounds/Dash"));
        Assert.Same(GameSounds.Clip("Dash"), first.Audio.Resources.Load("Sounds/Dash"));
        Assert.Same(Music.Run, second.Audio.Resources.Load(SoundLibrary.MusicPath));
    }

    [Fact]
    public void The_stun_sounds_sit_where_soundManager_loads_them()
    {
        using var world = Worlds.New();
        SoundLibrary.Register(world);

        // The paths are spelled out because they are the lookup keys, "Mosters" included. A
        // missing clip gives null through ?. and fails the comparison instead of throwing.
        Assert.Equal("OgreStun", world.Audio.Resources.Load("Sound Effect/Mosters/OgreStun")?.Name);
        Assert.Equal("OgreStun2", world.Audio.Resources.Load("Sound Effect/Mosters/OgreStun2")?.Name);
        Assert.Equal("Music", world.Audio.Resources.Load("Music/Run")?.Name);
    }

    [Fact]
    public void A_configured_Smanager_has_a_distinct_clip_in_every_field_and_plays_by_name()
    {
        using var world = Worlds.New();
        SoundLibrary.Register(world);
        var sounds = world.Create("Sound Manager").Add(new Smanager());
        sounds.audioSrc = sounds.Object.Add(new AudioSource());
        // Reads the clips from the world's resources, so Register has to come first.
        SoundLibrary.ConfigureSmanager(sounds, world.Audio.Resources);
        world.Run(1);

        // Reflection finds the public AudioClip fields, so a field added to Smanager without a
        // clip of its own fails here without a change to the test.
        var clips = typeof(Smanager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip))
            .Select(f => (AudioClip?)f.GetValue(sounds))
            .ToArray();
        Assert.Equal(27, clips.Length);
        Assert.All(clips, Assert.NotNull);
        Assert.Equal(27, clips.Distinct().Count());

        sounds.PlaySound("KorilJump");
        sounds.PlaySound("WoodenButton");
        world.Run(1);
        // Compares the order of play as well as the names.
        Assert.Equal(["KorilJump", "WoodenButton"], world.Audio.Played.Select(p => p.ClipName));
        // An empty log shows that neither name ran into the missing clip message.
        Assert.Empty(world.Log.Lines);
    }

    [Fact]
    public void The_not_ready_knock_is_short_dull_at_the_common_level_and_unlike_every_named_effect()
    {
        var clip = GameSounds.NotReady;
        var samples = clip.Samples.ToArray();

        Assert.Equal("NotReady", clip.Name);
        Assert.InRange(clip.Length, 0.1f, 0.3f);
        Assert.InRange(ClipSynth.Peak(samples), 0.78f, 0.801f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.01f);

        // Dull: little of it is left above 1.5 kHz.
        var bright = ClipSynth.HighPass((float[])samples.Clone(), 1500f);
        // The limit is on amplitude: 0.15 of the level is 0.15 * 0.15, about 2 percent of the
        // energy. The filter was given a clone, so samples still holds the full sound for this
        // ratio and for the comparisons below.
        Assert.True(Rms(bright) < 0.15f * Rms(samples), $"{Rms(bright) / Rms(samples):0.00} of it is bright");

        foreach (var name in GameSounds.Names)
        {
            var likeness = Correlation(samples, GameSounds.Clip(name).Samples);
            Assert.True(likeness < 0.5f, $"NotReady and {name} correlate {likeness:0.00}");
        }
    }

    /// <summary>
    /// Root mean square, the average level where Peak gives the highest: samples 0.5 and -0.5 give
    /// 0.5. The sum is kept in double so that thousands of small squares do not lose precision. An
    /// empty span gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples) sum += s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    // Normalised correlation over the shorter length: near 1 for the same sound, near 0 for unrelated ones.
    private static float Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        // Samples are compared at equal positions from the start, with no search for a time shift;
        // the longer clip's tail is ignored.
        var n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (var i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }

        // Dividing by both energies takes loudness out, and Abs makes an inverted copy count as
        // the same sound. For {1, 0} and {1, 1}, ab is 1, aa 1 and bb 2, giving 0.71. A silent or
        // empty input gives 0 instead of dividing by zero.
        return aa > 0 && bb > 0 ? (float)Math.Abs(ab / Math.Sqrt(aa * bb)) : 0f;
    }
}
