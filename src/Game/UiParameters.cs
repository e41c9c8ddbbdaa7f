namespace Koril.Game;

/// <summary>The parameters of the menus' small animators and of the UI behaviours that set them, written once here.</summary>
public static class UiParameters
{
    /// <summary>Trigger: a panel or card makes its entrance (what `StartAnimate` sets).</summary>
    public const string Open = "Open";

    /// <summary>Trigger: a pressed button gives under the finger and springs back.</summary>
    public const string Press = "Press";

    /// <summary>Trigger: a help page swings into view as it is turned to.</summary>
    public const string Turn = "Turn";

    /// <summary>Trigger: an arrow nudges its way, to say there is more that way.</summary>
    public const string Nudge = "Nudge";

    /// <summary>Trigger: a column of values flashes to say it changed.</summary>
    public const string Flash = "Flash";

    /// <summary>Bool: a picture's sparkle; flipped every frame, it catches at the end of each glint.</summary>
    public const string Shine = "Shine";

    /// <summary>Float: how fast a creature's attack plays (what `AnimFloatSettter` sets).</summary>
    public const string AttackSpeed = "AttackSpeed";
}
