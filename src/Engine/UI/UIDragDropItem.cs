using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>
/// An object that can be dragged (a drag of its touch target, past the drag threshold) and dropped: while
/// dragged it moves under the UI root on top of everything and its collider is off, so the surface under the
/// pointer can be found; released over a container it moves under the container, else back where it came from,
/// and the grid or table it lands in repositions. With clone-on-drag a copy is dragged and the item stays.
/// Subclasses replace the steps (StartDragging, OnClone, OnDragDropStart, OnDragDropMove, OnDragDropRelease, OnDragDropEnd).
/// </summary>
public class UIDragDropItem : GameBehaviour, ILayoutReadable
{
    [Template] bool cloneOnDrag;

    bool dragging;
    Vector2? startCentre;
    UIDragScrollView? dragScroll;
    bool dragScrollFound;

    /// <summary>A drag moves a copy and leaves this item in place.</summary>
    public bool CloneOnDrag { get => cloneOnDrag; set => cloneOnDrag = value; }
    /// <summary>The parent the item had when its drag began.</summary>
    public Transform? DragStartParent { get; protected set; }
    public bool IsDragging => dragging;

    /// <summary>The behaviour that lets a drag on the item scroll the view around it; off while the item is dragged.</summary>
    protected UIDragScrollView? DragScrollView
    {
        get
        {
            if (!dragScrollFound) { dragScroll = GetComponent<UIDragScrollView>(); dragScrollFound = true; }
            return dragScroll is { IsDestroyed: false } d ? d : null;
        }
    }

    void OnDragStart()
    {
        if (!enabled || dragging) return;
        StartDragging();
    }

    void OnDrag(Vector2 delta)
    {
        if (dragging) OnDragDropMove(delta);
    }

    void OnDragEnd()
    {
        if (!dragging) return;
        OnDragDropRelease(UIRoot.HitTestAll(Input.PointerPosition));
    }

    /// <summary>Starts the drag of this item, or of a copy when clone-on-drag is set.</summary>
    protected virtual void StartDragging()
    {
        if (!cloneOnDrag) { OnDragDropStart(); return; }
        var copy = Instantiate(GameObject, Transform.Parent);
        copy.Name = GameObject.Name;
        var item = copy.GetComponent<UIDragDropItem>()!;
        item.cloneOnDrag = false;
        if (GetComponent<UIWidget>() is { WasPlaced: true } w) item.startCentre = w.ScreenRect.Center;
        item.OnClone(GameObject);
        // The rest of this press drags the copy.
        UITouchRouter.TransferPress(copy);
        item.OnDragDropStart();
    }

    /// <summary>Called on a new copy with the item it was copied from.</summary>
    protected virtual void OnClone(GameObject original) { }

    protected virtual void OnDragDropStart()
    {
        dragging = true;
        DragStartParent = Transform.Parent;
        SetCollider(false);
        // The drag moves the item, not the view under it; the view's press ends here.
        if (DragScrollView is { Enabled: true } scroll)
        {
            scroll.ScrollView?.Press(false);
            scroll.Enabled = false;
        }
        var widget = GetComponent<UIWidget>();
        var centre = startCentre ?? (widget is { WasPlaced: true } ? widget.ScreenRect.Center : UIRoot.UIToScreen(Vector2.Zero));
        startCentre = null;
        var root = GameObject.GetComponentInParent<UIRoot>()?.Transform;
        if (root is not null) Transform.SetParent(root, keepWorld: false);
        // Keep it where it was on screen: its rectangle's centre in UI units, less its pivot's offset.
        var at = UIRoot.ScreenToUI(centre) - (widget is null ? Vector2.Zero : (new Vector2(0.5f, 0.5f) - widget.Pivot) * widget.Size);
        Transform.LocalPosition = new Vector3(at, 0f);
        Transform.SetAsLastSibling();
        if (widget is not null) widget.Depth += DragDepth;
    }

    /// <summary>Depth added while dragged, so the item draws over its neighbours.</summary>
    const int DragDepth = 100000;

    /// <summary>A drag step in window pixels: the item follows the pointer.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        float s = UIRoot.PixelsPerUnit;
        Transform.LocalPosition += new Vector3(delta.X / s, -delta.Y / s, 0f);
    }

    /// <summary>Released over a surface (or none): into the surface's container, else back to where the drag began.</summary>
    protected virtual void OnDragDropRelease(GameObject? surface)
    {
        var container = surface is null ? null : surface.GetComponentInParent<UIDragDropContainer>();
        var target = container is not null ? container.ReparentTarget : DragStartParent;
        if (target is not null && !target.GameObject.IsDestroyed) Transform.SetParent(target, keepWorld: false);
        EndDragState();
        Reposition(Transform.Parent);
        if (DragStartParent is not null && DragStartParent != Transform.Parent) Reposition(DragStartParent);
        EnableDragScrollViewLater();
        OnDragDropEnd();
    }

    /// <summary>
    /// The drag-scroll behaviour comes back a moment after the drop, so the release that ends the item's drag does
    /// not reach the view as well.
    /// </summary>
    protected void EnableDragScrollViewLater()
    {
        if (DragScrollView is not null) CallLater(nameof(EnableDragScrollView), DragScrollDelay);
    }

    public const float DragScrollDelay = 0.001f;

    public void EnableDragScrollView()
    {
        if (DragScrollView is { } scroll) scroll.Enabled = true;
    }

    /// <summary>Leaves the dragged state: the item takes touches again, drops its drag depth and no longer follows the pointer.</summary>
    protected void EndDragState()
    {
        SetCollider(true);
        if (dragging && GetComponent<UIWidget>() is { } widget) widget.Depth -= DragDepth;
        dragging = false;
    }

    protected virtual void OnDragDropEnd() { }

    /// <summary>Asks the grid or table on a parent to place its children again.</summary>
    protected static void Reposition(Transform? parent)
    {
        if (parent is not null && !parent.GameObject.IsDestroyed && parent.GameObject.GetComponent<UIRepositioner>() is { } r) r.Reposition();
    }

    void SetCollider(bool on)
    {
        if (GetComponent<UICollider>() is { } c) c.Enabled = on;
    }

    public virtual void ReadLayout(LayoutSettings s)
    {
        if (s.TryBool("cloneOnDrag", out var c)) cloneOnDrag = c;
    }
}
