namespace Koril.Game;

/// <summary>The parameters of the ogre's animator, each written once here for the art, the ogre's behaviours and its template.</summary>
public static class OgreParameters
{
    // Triggers.
    public const string Roar = "Roar";
    public const string Smash = "Smash";
    public const string Swat = "Swat";
    public const string Swipe = "Swipe";
    public const string Stunning = "Stunning";

    // Bools.
    public const string Hit = "Hit";
}
