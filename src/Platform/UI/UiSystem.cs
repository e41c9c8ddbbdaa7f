using System.Numerics;
using Koril.Platform.Input;
using Koril.Platform.Rendering;
using Koril.Platform.Scenes;

namespace Koril.Platform.UI;

/// <summary>
/// Routes input to the UI at the start of each frame, before any behaviour runs:
/// <list type="number">
/// <item>a touch that begins on a button (or on an image that blocks the pointer) belongs to the UI until it ends,
/// and the game's touch list no longer shows it;</item>
/// <item>the button clicks when that touch ends over it;</item>
/// <item>the mouse position hovers the topmost button under it; once a menu has the focus, the pointer carries it too,
/// so the mouse and the keys never light two buttons at once;</item>
/// <item>Tab (Shift+Tab back) moves focus between the interactable buttons of the front canvas; the arrow keys and the
/// gamepad's d-pad move an existing focus to the nearest button that way on the same canvas (past the last one, round
/// to the first); "Submit" (Enter, the pad's A) clicks the focused one.</item>
/// <item>a slider (<see cref="UiSlider"/> on a button) follows the touch that holds it, and Left and Right (or the
/// d-pad's) step it while it has focus instead of moving the focus.</item>
/// </list>
/// The arrows only move a focus that is there: while a run plays they steer the character, and a menu gives itself a
/// first focus (<see cref="FocusedButton"/>) when it opens.
/// Front to back means a higher <see cref="Canvas.SortOrder"/> first and, inside a canvas, later siblings and children
/// over earlier ones (the order they are drawn in). Touches of queued gestures are never claimed: they stand for the
/// keyboard, not for a point on the screen.
/// </summary>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<(int FingerId, UiButton Button)> owners = new(4);
    private readonly List<UiButton> focusScratch = new(16);
    private int registrations;
    private UiButton? hovered;
    private UiButton? focused;
    private Vector2 lastPointer = new(float.NaN, float.NaN);

    internal UiSystem(World world) => this.world = world;

    /// <summary>Active canvases, back to front (the order to draw them in).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The button under the mouse, or null.</summary>
    public UiButton? HoveredButton => hovered;

    /// <summary>The button Enter would click; set it to give a menu a first focus.</summary>
    public UiButton? FocusedButton
    {
        get => focused;
        set
        {
            if (focused != null) focused.IsFocused = false;
            focused = value != null && IsLive(value) ? value : null;
            if (focused != null) focused.IsFocused = true;
        }
    }

    /// <summary>True when the mouse is over a button or a pointer-blocking image, so a click there is the UI's.</summary>
    public bool IsPointerOverUi => world.Input.HasPointer && IsOverUi(world.Input.MousePosition);

    /// <summary>True when <paramref name="position"/> (pixels, y up) is over a button or a pointer-blocking image.</summary>
    public bool IsOverUi(Vector2 position)
    {
        HitTest(position, world.Screen, out var blocked);
        return blocked;
    }

    /// <summary>The topmost interactable button at <paramref name="position"/>, or null.</summary>
    public UiButton? ButtonAt(Vector2 position) => HitTest(position, world.Screen, out _);

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = registrations++;
        canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void ProcessInput(InputState input, Screen screen)
    {
        SortCanvases();
        foreach (var (_, b) in owners) b.IsPressed = false;

        for (var i = 0; i < input.TouchCountIncludingUi; i++)
        {
            var t = input.GetTouchIncludingUi(i);
            if (t.IsSynthetic) continue;
            if (t.Phase == TouchPhase.Began)
            {
                var hit = HitTest(t.Position, screen, out var blocked);
                if (blocked) input.ClaimTouch(i);
                if (hit != null)
                {
                    owners.Add((t.FingerId, hit));
                    hit.IsPressed = true;
                    Drag(hit, t.Position, screen);
                }

                continue;
            }

            var index = OwnerOf(t.FingerId);
            if (index < 0) continue;
            var button = owners[index].Button;
            if (t.Phase != TouchPhase.Canceled && IsLive(button)) Drag(button, t.Position, screen);
            switch (t.Phase)
            {
                case TouchPhase.Ended:
                    owners.RemoveAt(index);
                    if (HitTest(t.Position, screen, out _) == button) button.Click();
                    break;
                case TouchPhase.Canceled:
                    owners.RemoveAt(index);
                    break;
                default:
                    button.IsPressed = IsLive(button) && HitTest(t.Position, screen, out _) == button;
                    break;
            }
        }

        DropVanishedOwners(input);
        UpdateHover(input, screen);
        UpdateFocus(input, screen);
    }

    private void UpdateHover(InputState input, Screen screen)
    {
        var now = input.HasPointer ? HitTest(input.MousePosition, screen, out _) : null;
        if (now != hovered)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = now;
            if (hovered != null) hovered.IsHovered = true;
        }

        // Only a pointer that moves carries the focus: a menu opening under a resting mouse keeps its first focus.
        var moved = input.HasPointer && input.MousePosition != lastPointer;
        lastPointer = input.MousePosition;
        if (moved && hovered != null && hovered != focused && focused != null && IsLive(focused)) FocusedButton = hovered;
    }

    private void UpdateFocus(InputState input, Screen screen)
    {
        if (focused != null && !IsLive(focused)) FocusedButton = null;

        // A focused slider takes Left and Right for itself; Up and Down still move the focus on.
        var focusedSlider = focused?.Object.GetComponent<UiSlider>();
        if (input.GetKeyDown(Key.Tab))
        {
            var back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            FocusedButton = NextFocus(back);
        }
        else if (focused != null && Direction(input) is { } way && (focusedSlider == null || way.X == 0f))
        {
            FocusedButton = Neighbour(focused, way, screen) ?? focused;
        }

        if (input.GetButtonDown("Submit") && focused != null) focused.Click();
        if (focusedSlider != null && focused?.Object == focusedSlider.Object)
        {
            if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) focusedSlider.Nudge(-1);
            if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) focusedSlider.Nudge(1);
        }
    }

    // A slider's knob stays under the touch that holds it, wherever the touch wanders, until the touch ends.
    private static void Drag(UiButton button, Vector2 position, Screen screen)
    {
        if (button.Object.GetComponent<UiSlider>() is not { } slider || button.Object.GetComponent<UiRect>() is not { } rect) return;
        slider.DragTo(rect.ScreenRect(screen), position.X);
    }

    private static Vector2? Direction(InputState input)
    {
        if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) return Vector2.UnitY;
        if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) return -Vector2.UnitY;
        if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) return -Vector2.UnitX;
        if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) return Vector2.UnitX;
        return null;
    }

    // The nearest button on the focused one's canvas whose centre lies that way (within about 60 degrees), a step
    // aside counting double; with none that way, the one furthest back the other way, as a list wraps round.
    private UiButton? Neighbour(UiButton from, Vector2 way, Screen screen)
    {
        var canvas = from.Object.GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        focusScratch.Clear();
        CollectButtons(canvas.Object, focusScratch);
        var origin = Centre(from, screen);
        UiButton? ahead = null, wrap = null;
        var bestAhead = float.MaxValue;
        var bestWrap = float.MaxValue;
        foreach (var b in focusScratch)
        {
            if (b == from) continue;
            var d = Centre(b, screen) - origin;
            var along = Vector2.Dot(d, way);
            var aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            if (aside > 2f * MathF.Abs(along)) continue;
            if (along > 1f && along + 2f * aside < bestAhead)
            {
                bestAhead = along + 2f * aside;
                ahead = b;
            }
            else if (along < -1f && along + 0.5f * aside < bestWrap)
            {
                bestWrap = along + 0.5f * aside;
                wrap = b;
            }
        }

        focusScratch.Clear();
        return ahead ?? wrap;
    }

    private static Vector2 Centre(UiButton button, Screen screen) => button.Object.GetComponent<UiRect>()!.ScreenRect(screen).Center;

    private UiButton? NextFocus(bool back)
    {
        // The front canvas is the highest one that has anything to focus.
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            focusScratch.Clear();
            CollectButtons(canvases[c].Object, focusScratch);
            if (focusScratch.Count == 0) continue;
            var at = focused == null ? -1 : focusScratch.IndexOf(focused);
            var next = at < 0 ? (back ? focusScratch.Count - 1 : 0) : (at + (back ? focusScratch.Count - 1 : 1)) % focusScratch.Count;
            var result = focusScratch[next];
            focusScratch.Clear();
            return result;
        }

        return null;
    }

    private static void CollectButtons(SceneObject obj, List<UiButton> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<UiButton>() is { Interactable: true } b && obj.GetComponent<UiRect>() != null) into.Add(b);
        for (var i = 0; i < obj.ChildCount; i++) CollectButtons(obj.GetChild(i), into);
    }

    private UiButton? HitTest(Vector2 point, Screen screen, out bool blocked)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.Object.ActiveInHierarchy) continue;
            var found = false;
            UiButton? button = null;
            HitNode(canvas.Object, Canvas.ScreenRect(screen), canvas.ScaleFor(screen), point, ref found, ref button);
            if (found)
            {
                blocked = true;
                return button;
            }
        }

        blocked = false;
        return null;
    }

    // Pre-order walk: whatever is hit last is drawn last, so it is the topmost.
    private static void HitNode(SceneObject obj, PixelRect parent, float scale, Vector2 point, ref bool found, ref UiButton? button)
    {
        if (!obj.ActiveInHierarchy) return;
        var rect = parent;
        if (obj.GetComponent<Canvas>() == null && obj.GetComponent<UiRect>() is { } r)
        {
            rect = r.Resolve(parent, scale);
            if (rect.Contains(point))
            {
                if (obj.GetComponent<UiButton>() is { Interactable: true } b)
                {
                    found = true;
                    button = b;
                }
                else if (obj.GetComponent<UiImage>() is { BlocksPointer: true, Enabled: true })
                {
                    found = true;
                    button = null;
                }
            }
        }

        for (var i = 0; i < obj.ChildCount; i++) HitNode(obj.GetChild(i), rect, scale, point, ref found, ref button);
    }

    private int OwnerOf(int fingerId)
    {
        for (var i = 0; i < owners.Count; i++)
        {
            if (owners[i].FingerId == fingerId) return i;
        }

        return -1;
    }

    private void DropVanishedOwners(InputState input)
    {
        for (var o = owners.Count - 1; o >= 0; o--)
        {
            var seen = false;
            for (var i = 0; i < input.TouchCountIncludingUi && !seen; i++) seen = input.GetTouchIncludingUi(i).FingerId == owners[o].FingerId;
            if (!seen)
            {
                owners[o].Button.IsPressed = false;
                owners.RemoveAt(o);
            }
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is tiny and nearly always sorted already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder);

    private static bool IsLive(UiButton b) => b.IsAttached && b.Object.ActiveInHierarchy && b.Interactable;
}
