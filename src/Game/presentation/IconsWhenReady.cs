using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Game.Presentation;

/// <summary>
/// Paints pictures drawn on a worker into the textures a scene already shows: the shop's slots and announcements
/// hold their skins' icon textures from the start, blank until <see cref="work"/> is done. The copy happens here, on
/// the main thread, so the renderer never reads a texture while it is being written.
/// </summary>
public sealed class IconsWhenReady : Behaviour
{
    public Task<Texture[]>? work;

    /// <summary>Where each drawn picture goes, index for index.</summary>
    public Texture?[] targets = [];

    protected override void OnFrame()
    {
        if (work == null)
        {
            WarnOnce("work", $"IconsWhenReady on '{Object.Name}' has nothing to wait for; the icons stay blank.");
            Enabled = false;
            return;
        }

        if (!work.IsCompleted) return;
        Enabled = false;
        if (!work.IsCompletedSuccessfully)
        {
            WarnOnce("fault", $"IconsWhenReady on '{Object.Name}': the icons could not be drawn ({work.Exception?.GetBaseException().Message}); they stay blank.");
            return;
        }

        var drawn = work.Result;
        for (var i = 0; i < Math.Min(drawn.Length, targets.Length); i++)
        {
            var target = targets[i];
            if (target == null) continue;
            if (target.Width != drawn[i].Width || target.Height != drawn[i].Height)
            {
                WarnOnce("size", $"IconsWhenReady on '{Object.Name}': icon {i} is {drawn[i].Width}x{drawn[i].Height}, its texture {target.Width}x{target.Height}; it stays blank.");
                continue;
            }

            drawn[i].Pixels.CopyTo(target.Pixels, 0);
            target.MarkChanged();
        }
    }
}
