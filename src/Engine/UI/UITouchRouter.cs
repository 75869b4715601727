using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// Turns the frame's pointer into the toolkit's events on the touched objects: hover, press and release, click
/// (press and release on the same object without a drag), double click, right click, drag start, drag (delta in
/// pixels), drag over and out, drop, drag end and wheel scroll; and keeps the keyboard focus of input fields.
/// Thresholds are in UI units, so they scale with the window. Targets come from the last frame drawn.
/// </summary>
public static class UITouchRouter
{
    /// <summary>How far a press must move before it becomes a drag, in UI units.</summary>
    public static float DragThreshold { get; set; } = 12f;
    /// <summary>Longest gap between the clicks of a double click, in real seconds, and their largest distance in UI units.</summary>
    public static float DoubleClickTime { get; set; } = 0.35f;
    public static float DoubleClickDistance { get; set; } = 24f;

    /// <summary>
    /// Asked for the touched object of the world (a 3D pick through the fight's camera) when no UI target is
    /// under the pointer; the world object then gets the same events. Null: touches reach the UI only.
    /// </summary>
    public static Func<Vector2, GameObject?>? WorldHitTest { get; set; }

    static int routedFrame = -1;
    static GameObject? hovered, pressed, dragOver, rightPressed, lastClicked, selected;
    static Vector2 pressPosition, lastPosition, lastClickPosition;
    static double lastClickTime = double.NegativeInfinity;
    static bool dragging;

    /// <summary>The object under the pointer (the topmost touch target), or null.</summary>
    public static GameObject? Hovered => Live(hovered);
    /// <summary>The object the pointer went down on and still holds.</summary>
    public static GameObject? Pressed => Live(pressed);
    public static bool IsDragging => dragging && Live(pressed) is not null;
    /// <summary>Whether the pointer is over a touch target of the UI (the world takes touches only when not).</summary>
    public static bool IsPointerOverUI => UIRoot.HitTestAll(Input.PointerPosition) is not null;

    /// <summary>The object with the keyboard focus (an input field), or null.</summary>
    public static GameObject? Selected
    {
        get => Live(selected);
        set
        {
            if (ReferenceEquals(Live(selected), value)) return;
            var old = Live(selected);
            selected = value;
            if (old is not null) UIEvents.Send(old, UIEvents.Select, false);
            if (value is not null) UIEvents.Send(value, UIEvents.Select, true);
        }
    }

    static GameObject? Live(GameObject? go) => go is not null && !go.IsDestroyed && go.activeInHierarchy ? go : null;

    internal static void Reset()
    {
        routedFrame = -1;
        WorldHitTest = null;
        hovered = pressed = dragOver = rightPressed = lastClicked = selected = null;
        lastClickTime = double.NegativeInfinity;
        dragging = false;
    }

    /// <summary>Hands the current press (and its drag) to another object, as a drag-and-drop copy takes over from its original.</summary>
    internal static void TransferPress(GameObject target)
    {
        if (Live(pressed) is not { } old) return;
        pressed = target;
        UIEvents.Send(old, UIEvents.Press, false);
        UIEvents.Send(target, UIEvents.Press, true);
    }

    /// <summary>Runs once per frame, from the first root that updates.</summary>
    internal static void Route()
    {
        if (routedFrame == Time.FrameCount) return;
        routedFrame = Time.FrameCount;
        var position = Input.PointerPosition;
        // An immediate-mode panel drawn over the UI takes the pointer where it lies.
        var hit = ImmediateGui.Blocks(position) ? null : UIRoot.HitTestAll(position) ?? WorldHitTest?.Invoke(position);
        float unit = UIRoot.PixelsPerUnit;

        if (Live(pressed) is null && !ReferenceEquals(hit, Live(hovered)))
        {
            var old = Live(hovered);
            hovered = hit;
            if (old is not null) UIEvents.Send(old, UIEvents.Hover, false);
            if (hit is not null) UIEvents.Send(hit, UIEvents.Hover, true);
        }

        if (Input.PointerDown)
        {
            pressed = hit;
            dragging = false;
            dragOver = null;
            pressPosition = lastPosition = position;
            // A press anywhere but on the focused field takes the focus away; a press on a field gives it.
            Selected = hit is not null && hit.GetComponent<UIInput>() is not null ? hit : null;
            if (hit is not null) UIEvents.Send(hit, UIEvents.Press, true);
        }
        else if (Input.PointerHeld && Live(pressed) is { } p)
        {
            if (!dragging && Vector2.Distance(position, pressPosition) > DragThreshold * unit)
            {
                dragging = true;
                UIEvents.Send(p, UIEvents.DragStart);
                // The start may hand the press on (a dragged copy): this frame's step already belongs to the new holder.
                if (Live(pressed) is { } holder) p = holder;
            }
            if (dragging)
            {
                var delta = position - lastPosition;
                if (delta != Vector2.Zero) UIEvents.Send(p, UIEvents.Drag, delta);
                if (!ReferenceEquals(hit, dragOver))
                {
                    if (Live(dragOver) is { } o) UIEvents.Send(o, UIEvents.DragOut, p);
                    dragOver = hit;
                    if (hit is not null) UIEvents.Send(hit, UIEvents.DragOver, p);
                }
            }
            lastPosition = position;
        }

        if (Input.PointerUp)
        {
            var p2 = Live(pressed);
            pressed = null;
            if (p2 is not null)
            {
                UIEvents.Send(p2, UIEvents.Press, false);
                if (dragging)
                {
                    if (hit is not null && !ReferenceEquals(hit, p2)) UIEvents.Send(hit, UIEvents.Drop, p2);
                    UIEvents.Send(p2, UIEvents.DragEnd);
                }
                else if (ReferenceEquals(hit, p2))
                {
                    UIEvents.Send(p2, UIEvents.Click);
                    double now = Time.RealtimeSinceStartupAsDouble;
                    bool twice = ReferenceEquals(Live(lastClicked), p2) && now - lastClickTime <= DoubleClickTime
                        && Vector2.Distance(position, lastClickPosition) <= DoubleClickDistance * unit;
                    if (twice)
                    {
                        UIEvents.Send(p2, UIEvents.DoubleClick);
                        lastClicked = null;
                    }
                    else
                    {
                        lastClicked = p2;
                        lastClickTime = now;
                        lastClickPosition = position;
                    }
                }
            }
            dragging = false;
            dragOver = null;
        }

        if (Input.RightButtonDown) rightPressed = hit;
        if (Input.RightButtonUp)
        {
            if (hit is not null && ReferenceEquals(hit, Live(rightPressed))) UIEvents.Send(hit, UIEvents.RightClick);
            rightPressed = null;
        }

        if (Input.ScrollDelta != 0f && hit is not null) UIEvents.Send(hit, UIEvents.Scroll, Input.ScrollDelta);
    }
}
