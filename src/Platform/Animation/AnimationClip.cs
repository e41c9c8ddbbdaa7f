namespace Koril.Platform.Animation;

/// <summary>
/// A movement of a model's parts, built in code: tracks of keyframes per part, events at moments of the clip, and
/// custom curves called every frame with the clip time (for anything keys cannot express, such as a colour).
/// Clips are shared by every animator that plays them; don't change one while it plays.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private readonly List<Action<Animator, float>> curves = new();

    /// <param name="name">For logs.</param>
    /// <param name="length">Seconds of one pass, more than 0.</param>
    /// <param name="loop">Whether states play it round and round by default.</param>
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip lasts more than 0 seconds.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>For logs and the animator's summary; need not be unique.</summary>
    public string Name { get; }

    /// <summary>Seconds of one pass; event and key times beyond it are never reached.</summary>
    public float Length { get; }

    /// <summary>The looping a state takes when its builder does not choose one.</summary>
    public bool Loop { get; }

    /// <summary>One track per animated part, in the order first asked for with <see cref="Track"/>.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    // The list itself for the animators' frame, indexed without a call through the interface.
    internal List<AnimationTrack> TrackList => tracks;

    /// <summary>Events, sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    // Flags a frame reads instead of the lists' counts: most clips have neither.
    internal bool HasEvents { get; private set; }

    internal bool HasCurves { get; private set; }

    /// <summary>Curves added with <see cref="AddCurve"/>, called in the order added.</summary>
    public IReadOnlyList<Action<Animator, float>> Curves => curves;

    /// <summary>The track of the part at <paramref name="path"/>, created on first use.</summary>
    public AnimationTrack Track(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var t in tracks)
        {
            if (t.Path == path) return t;
        }

        var track = new AnimationTrack(path);
        tracks.Add(track);
        AnimationEdits.Note();
        return track;
    }

    /// <summary>Calls <paramref name="action"/> when the playhead passes <paramref name="time"/>.</summary>
    public AnimationClip AddEvent(float time, Action<Animator> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new AnimationEvent(CheckTime(time), action, null, null));
    }

    /// <summary>Calls the method <paramref name="operation"/> of a behaviour on the animator's object when the playhead
    /// passes <paramref name="time"/>; with a string parameter it receives <paramref name="argument"/>.</summary>
    public AnimationClip AddEvent(float time, string operation, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return Add(new AnimationEvent(CheckTime(time), null, operation, argument));
    }

    /// <summary>Called every frame the clip plays, with the animator and the clip time in seconds.</summary>
    public AnimationClip AddCurve(Action<Animator, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        curves.Add(curve);
        HasCurves = true;
        return this;
    }

    /// <summary>The clip's name, so logs and test failures say which clip.</summary>
    public override string ToString() => Name;

    private AnimationClip Add(AnimationEvent e)
    {
        var i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        HasEvents = true;
        AnimationEdits.Note();
        return this;
    }

    private float CheckTime(float time) =>
        time >= 0f && time <= Length ? time : throw new ArgumentOutOfRangeException(nameof(time), time, $"Event times lie within the clip (0..{Length} s).");
}
