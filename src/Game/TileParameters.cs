namespace Koril.Game;

/// <summary>The parameter of a lifting tile's animator, written once here.</summary>
public static class TileParameters
{
    /// <summary>Float: how fast the tile rises; above zero it starts to.</summary>
    public const string liftspeed = "liftspeed";
}
