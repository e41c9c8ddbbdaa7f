using Koril.Platform.Scenes;
using Koril.Platform.UI;

namespace Koril.Game.Run;

/// <summary>The row of shuriken icons: <see cref="shurikenAmount"/> slots shown, the first <see cref="shuriken"/> of them loaded.</summary>
public sealed class ShurikenSystem : Behaviour
{
    public static ShurikenSystem? Instance;

    public int shuriken;
    public int shurikenAmount;
    public UiImage?[]? theShuriken;
    public Sprite? reloaded;
    public Sprite? reloading;

    // Registered on create as well as on begin: the player sets the slot count on its own begin, and the order
    // of two behaviours' begin hooks is not promised.
    protected override void OnCreate()
    {
        Instance = this;
    }

    protected override void OnBegin()
    {
        Instance = this;
        if (shurikenAmount < shuriken) shuriken = shurikenAmount;
        CheckShuriken();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Redraws every icon from <see cref="shuriken"/> and <see cref="shurikenAmount"/>.</summary>
    public void CheckShuriken()
    {
        if (theShuriken == null)
        {
            Report("theShuriken", "no shuriken images set; nothing is drawn");
            return;
        }

        var missing = SlotRow.Paint(theShuriken, shuriken, shurikenAmount, reloaded, reloading);
        if (missing >= 0) Report("image", $"shuriken image {missing} is not set; it is skipped");
    }

    private void Report(string what, string message) => WarnOnce(what, $"ShurikenSystem on '{Object.Name}': {message}.");
}
