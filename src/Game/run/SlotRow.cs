using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>The redraw the orb rows share: a row of slot images, the first few filled, as many shown as there are slots.</summary>
internal static class SlotRow
{
    /// <summary>
    /// Slot i shows <paramref name="full"/> when i &lt; <paramref name="filled"/>, else <paramref name="empty"/>, and is
    /// shown only when i &lt; <paramref name="shown"/>. Returns the first slot without an image (skipped), or -1.
    /// </summary>
    public static int Paint(UiImage?[] images, int filled, int shown, Sprite? full, Sprite? empty)
    {
        var missing = -1;
        for (var i = 0; i < images.Length; i++)
        {
            var image = images[i];
            if (image == null)
            {
                if (missing < 0) missing = i;
                continue;
            }

            image.Sprite = i < filled ? full : empty;
            image.Enabled = i < shown;
        }

        return missing;
    }
}
