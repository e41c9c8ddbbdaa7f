using System.Numerics;
using Koril.Platform.Animation;
using Koril.Platform.UI;

namespace Koril.Game.Art;

/// <summary>
/// The menus' small state machines. UI elements move through their scale (the painter grows an element and all it
/// holds about its pivot) and, for a slide, through their <see cref="UiRect.AnchoredPosition"/>, which a curve
/// writes: a sliding element is built centred on its anchor, so its resting offset is zero.
/// </summary>
public static class UiMotion
{
    private static readonly Lazy<AnimatorController> pop = new(BuildPop);
    private static readonly Lazy<AnimatorController> card = new(() => BuildCard(rise: false));
    private static readonly Lazy<AnimatorController> rise = new(() => BuildCard(rise: true));
    private static readonly Lazy<AnimatorController> press = new(() => OneShot("Press", UiParameters.Press, PressClip()));
    private static readonly Lazy<AnimatorController> nudge = new(() => OneShot("Nudge", UiParameters.Nudge, NudgeClip()));
    private static readonly Lazy<AnimatorController> turn = new(() => OneShot("Page turn", UiParameters.Turn, TurnClip()));
    private static readonly Lazy<AnimatorController> flash = new(() => OneShot("Flash", UiParameters.Flash, FlashClip()));
    private static readonly Lazy<AnimatorController> draw = new(() => OneShot("Picture", UiParameters.Open, DrawClip()));
    private static readonly Lazy<AnimatorController> twinkle = new(BuildTwinkle);
    private static readonly Lazy<AnimatorController> attack = new(BuildAttack);

    /// <summary>Seconds a panel takes to pop in.</summary>
    public const float PopSeconds = 0.2f;

    /// <summary>Seconds a card takes to rise into place.</summary>
    public const float CardSeconds = 0.32f;

    /// <summary>How far below its place a card starts its rise, in reference pixels.</summary>
    public const float CardRise = 70f;

    /// <summary>A panel that pops in from a touch smaller each time it starts (for an animator that resets when shown).</summary>
    public static AnimatorController Pop => pop.Value;

    /// <summary>A card at rest until "Open", which grows it to full size with a bounce.</summary>
    public static AnimatorController Card => card.Value;

    /// <summary>
    /// As <see cref="Card"/>, and it also lifts the card into place from below: only for a card whose resting offset
    /// from its anchor is zero.
    /// </summary>
    public static AnimatorController Rise => rise.Value;

    /// <summary>A button at rest until "Press", which squeezes it and lets it spring back.</summary>
    public static AnimatorController Press => press.Value;

    /// <summary>An arrow at rest until "Nudge", which bumps it twice.</summary>
    public static AnimatorController Nudge => nudge.Value;

    /// <summary>A page at rest until "Turn", which narrows it and opens it out again, as a leaf does.</summary>
    public static AnimatorController Turn => turn.Value;

    /// <summary>A list at rest until "Flash", which swells it for a moment.</summary>
    public static AnimatorController Flash => flash.Value;

    /// <summary>A picture at rest until "Open", which draws it up from nothing with a bounce.</summary>
    public static AnimatorController Draw => draw.Value;

    /// <summary>A sparkle that glints whenever "Shine" is on at the end of its rest, and rests whenever it is off at the end of a glint.</summary>
    public static AnimatorController Twinkle => twinkle.Value;

    /// <summary>A creature's picture lunging over and over at the pace its "AttackSpeed" float sets.</summary>
    public static AnimatorController Attack => attack.Value;

    private static AnimatorController BuildPop()
    {
        var enter = new AnimationClip("Pop in", PopSeconds);
        enter.Track("").Smooth().Scale(0f, 0.9f).Scale(PopSeconds * 0.6f, 1.025f).Scale(PopSeconds, 1f);
        var shown = new AnimationClip("Shown", 0.5f, loop: true);
        shown.Track("").Scale(0f, 1f);
        var c = new AnimatorController("Panel pop");
        c.AddState("Enter", enter);
        c.AddState("Shown", shown);
        c.AddTransition("Enter", "Shown");
        return c;
    }

    private static AnimatorController BuildCard(bool rise)
    {
        var rest = new AnimationClip("Card rest", 0.5f, loop: true);
        var open = new AnimationClip("Card open", CardSeconds);
        open.Track("").Smooth().Scale(0f, 0.82f).Scale(CardSeconds * 0.65f, 1.03f).Scale(CardSeconds, 1f);
        if (rise) open.AddCurve(static (a, t) =>
        {
            if (a.Object.GetComponent<UiRect>() is not { } rect) return;
            var k = 1f - Math.Clamp(t / CardSeconds, 0f, 1f);
            rect.AnchoredPosition = new Vector2(0f, -CardRise * k * k * k);
        });
        var c = new AnimatorController(rise ? "Rising card" : "Card");
        c.AddTrigger(UiParameters.Open);
        c.AddState("Rest", rest);
        c.AddState("Open", open);
        c.AddAnyStateTransition("Open").WhenTrigger(UiParameters.Open).AllowingSelf();
        c.AddTransition("Open", "Rest");
        return c;
    }

    private static AnimationClip PressClip()
    {
        var clip = new AnimationClip("Press", 0.22f);
        clip.Track("").Smooth().Scale(0f, 1f).Scale(0.06f, 0.9f).Scale(0.15f, 1.05f).Scale(0.22f, 1f);
        return clip;
    }

    private static AnimationClip NudgeClip()
    {
        var clip = new AnimationClip("Nudge", 0.7f);
        clip.Track("").Smooth().Scale(0f, 1f).Scale(0.14f, 1.28f).Scale(0.3f, 1f).Scale(0.44f, 1.2f).Scale(0.7f, 1f);
        return clip;
    }

    private static AnimationClip TurnClip()
    {
        var clip = new AnimationClip("Turn", 0.24f);
        clip.Track("").Smooth().Scale(0f, new Vector3(0.6f, 1f, 1f)).Scale(0.16f, new Vector3(1.02f, 1f, 1f)).Scale(0.24f, Vector3.One);
        return clip;
    }

    private static AnimationClip FlashClip()
    {
        var clip = new AnimationClip("Flash", 0.3f);
        clip.Track("").Smooth().Scale(0f, 1f).Scale(0.1f, 1.05f).Scale(0.3f, 1f);
        return clip;
    }

    private static AnimationClip DrawClip()
    {
        var clip = new AnimationClip("Draw", 0.45f);
        clip.Track("").Smooth().Scale(0f, 0.2f).Scale(0.25f, 1.1f).Scale(0.36f, 0.96f).Scale(0.45f, 1f);
        return clip;
    }

    // A rest and an action; the trigger restarts the action even while it plays.
    private static AnimatorController OneShot(string name, string trigger, AnimationClip action)
    {
        var rest = new AnimationClip(name + " rest", 0.5f, loop: true);
        var c = new AnimatorController(name);
        c.AddTrigger(trigger);
        c.AddState("Rest", rest);
        c.AddState(name, action);
        c.AddAnyStateTransition(name).WhenTrigger(trigger).AllowingSelf();
        c.AddTransition(name, "Rest");
        return c;
    }

    private static AnimatorController BuildTwinkle()
    {
        var dim = new AnimationClip("Dim", 0.9f);
        dim.Track("").Scale(0f, 0.55f);
        var glint = new AnimationClip("Glint", 0.4f);
        glint.Track("").Smooth().Scale(0f, 0.55f).Scale(0.15f, 1.25f).Scale(0.4f, 0.55f);
        var c = new AnimatorController("Twinkle");
        c.AddBool(UiParameters.Shine);
        c.AddState("Dim", dim);
        c.AddState("Glint", glint);
        c.AddTransition("Dim", "Glint").WhenBool(UiParameters.Shine, true).WithExitTime(1f);
        c.AddTransition("Glint", "Dim").WhenBool(UiParameters.Shine, false).WithExitTime(1f);
        return c;
    }

    private static AnimatorController BuildAttack()
    {
        var lunge = new AnimationClip("Lunge", 1.2f, loop: true);
        lunge.Track("").Smooth()
            .Scale(0f, new Vector3(1f, 1f, 1f))
            .Scale(0.5f, new Vector3(1.06f, 0.94f, 1f))
            .Scale(0.62f, new Vector3(0.9f, 1.1f, 1f))
            .Scale(0.8f, new Vector3(1f, 1f, 1f))
            .Scale(1.2f, new Vector3(1f, 1f, 1f));
        // The float paces the whole animator, so a quick minion and a slow ogre share one clip.
        lunge.AddCurve(static (a, _) => a.Speed = Math.Max(0f, a.GetFloat(UiParameters.AttackSpeed)));
        var c = new AnimatorController("Attack");
        c.AddFloat(UiParameters.AttackSpeed, 1f);
        c.AddState("Lunge", lunge);
        return c;
    }
}
