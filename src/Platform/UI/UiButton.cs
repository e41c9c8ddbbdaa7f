using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>
/// Something to press. A click fires when a touch that began on the button ends on it; Tab moves keyboard focus
/// between the front canvas's buttons and Enter clicks the focused one. The image on the same object is tinted by the
/// button's state. Click handlers bound to components of a template are rebound when the template is cloned.
/// </summary>
public sealed class UiButton : Component
{
    private List<ClickAction> clicks = new();

    /// <summary>A button that is not interactable takes no touches, focus or clicks and draws in <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The tint multiplied into the image while the button is idle.</summary>
    public Color NormalTint { get; set; } = Color.White;

    /// <summary>The tint while the mouse is over the button or it has keyboard focus, so the player sees what a click or Enter hits.</summary>
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);

    /// <summary>The tint while a touch that began on the button is held over it.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>The tint while the button is not interactable, so it reads as unavailable.</summary>
    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    /// <summary>The mouse is over the button (and it is the topmost button there).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>A touch that began on the button is held over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The button has keyboard focus.</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Number of click actions.</summary>
    public int ClickCount => clicks.Count;

    /// <summary>The tint for the current state: disabled, pressed, hovered or focused, normal.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : IsHovered || IsFocused ? HoverTint : NormalTint;

    /// <summary>Adds a click action; it stays bound to the template's components' counterparts in a clone.</summary>
    public void AddClick(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        clicks.Add(new ClickAction0(handler));
    }

    /// <summary>Adds a click action that calls <paramref name="handler"/> with <paramref name="argument"/>.</summary>
    public void AddClick<T>(Action<T> handler, T argument)
    {
        ArgumentNullException.ThrowIfNull(handler);
        clicks.Add(new ClickAction1<T>(handler, argument));
    }

    /// <summary>Removes every click action (a button reused for another purpose).</summary>
    public void ClearClicks() => clicks.Clear();

    /// <summary>Runs every click action in the order added. One that throws is logged; the rest still run.</summary>
    public void Click()
    {
        // A handler may add or clear clicks (a menu rebuilding itself): run the list as it was.
        var count = clicks.Count;
        var list = clicks;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            try
            {
                list[i].Invoke();
            }
            catch (Exception e) when (World != null)
            {
                World.Log.Error($"Click on '{Object.Name}' threw: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }

    /// <summary>Rebinds the click actions to the clone's own components, so a cloned button never acts on its template.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        // The generic copy gave this clone a new list holding the template's entries; rebind each one.
        var copy = new List<ClickAction>(clicks.Count);
        foreach (var c in clicks) copy.Add(c.Remapped(map));
        clicks = copy;
    }

    internal override void ResetAfterCopy()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
    }

    internal override void Deactivated()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
    }
}
