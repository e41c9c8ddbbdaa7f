namespace Koril.Game.Scenes.Templates;

/// <summary>
/// The physics layers the scenes agree on: the character on the default layer, the ground on its own (the run
/// controller's ground test looks only at it) and everything deadly on the layer the controller switches off
/// against the character while it is dead or freshly revived.
/// </summary>
public static class Layers
{
    public const int Character = 0;
    public const int Ground = 8;
    public const int Deadly = 10;

    /// <summary>The mask for the controller's ground test.</summary>
    public const int GroundMask = 1 << Ground;
}
