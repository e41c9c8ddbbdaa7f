using System.Numerics;
using Koril.Game.Art;
using Koril.Platform.Animation;
using Koril.Platform.Scenes;

namespace Koril.Game.Track;

/// <summary>
/// Plays a pooled tile's rise again each time the pool moves it to the head of the chain. The pool only moves a
/// tile, it never restarts it, so without this only a tile's first lap would rise. The rise plays at the pace of
/// "liftspeed" (twice as fast while the chain catches up); with "liftspeed" at 0 the tile simply lies flat.
/// </summary>
public sealed class TileLift : Behaviour
{
    /// <summary>The animator on the tile's first child, which carries the mesh.</summary>
    public Animator? lift;

    // A move longer than this between two frames is a hand-out from the pool, not anything a tile does by itself.
    private const float JumpDistance = 1f;

    private Vector3 lastPosition;
    protected override void OnBegin() => lastPosition = Transform.Position;

    protected override void OnFrame()
    {
        if (lift == null)
        {
            WarnOnce("lift", "TileLift on '" + Object.Name + "': no lift animator is set; the tile does not rise.");
            return;
        }

        var speed = lift.GetFloat(TileArt.LiftSpeed);
        lift.Speed = speed > 1f ? speed : 1f;
        var position = Transform.Position;
        if (Vector3.DistanceSquared(position, lastPosition) > JumpDistance * JumpDistance && speed > 0f)
        {
            // Down at once, so the frame before the animator's own never shows the tile flat at its new place.
            lift.Transform.LocalPosition = TileArt.LiftAt - new Vector3(0f, TileArt.RiseDepth, 0f);
            lift.Play(TileArt.RiseState);
        }

        lastPosition = position;
    }
}
