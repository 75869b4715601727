/*
 * Carries an item through a drag: StartDragging splits a stack, OnClone links the copy to it,
 * OnDragDropStart takes the item out of its container's count, and OnDragDropRelease settles it in
 * a new container or back where it came from. Each container's count is adjusted by hand along
 * this path, so every decrement needs its matching increment. Home is mOriginContainer and
 * mOriginParent, while mOriginal points at the stack a copy merges into; merging ends in
 * CloseToOriginal, which destroys the copy.
 */
using System.Globalization;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A drag-and-drop item that can stand for a stack: a drag splits one copy off, and a copy dropped back home merges
/// into its stack again. Dropped on a full container it moves the occupant out (to its own stack, else to the
/// dragged item's home place). Its own object is told by <see cref="message"/> whether it now lies outside home.
/// </summary>
public class KXDragDropItem : UIDragDropItem
{
    const float HighlightScale = 1.1f, HighlightSeconds = 0.2f, MergeSeconds = 0.2f;

    public int cloneCount = 1;
    public string message = "";
    public bool preState;
    public KXDragDropContainer? mContainer;
    public KXDragDropContainer? mOriginContainer;
    public Transform? mOriginParent;
    public GameObject? preScaleTarge;
    /// <summary>
    /// The stack to merge into, set by OnClone or found by name in CheckAndCloseToProperOrigin;
    /// null for an item that was never split off or matched.
    /// </summary>
    public GameObject? mOriginal;
    public UILabel? labelCount;

    static KXDragDropContainer? NearestContainer(Transform? t) => t?.GameObject.GetComponentInParent<KXDragDropContainer>();

    public bool existsInSameContainer => NearestContainer(Transform) == mOriginContainer;

    protected override void Awake()
    {
        mOriginParent = Transform.Parent;
        mOriginContainer = NearestContainer(mOriginParent);
    }

    protected override void Start() => UpdateCount();

    public void UpdateCount()
    {
        if (labelCount is null) return;
        // The label's parent is switched, so the whole count badge disappears for a single item.
        labelCount.Transform.Parent?.GameObject.SetActive(cloneCount > 1);
        labelCount.Text = cloneCount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void StartDragging()
    {
        // A stack of 3 drops to 2 and the dragged copy counts 1, which keeps the total. A single
        // item is dragged itself, with no copy.
        CloneOnDrag = cloneCount > 1;
        if (CloneOnDrag) cloneCount--;
        UpdateCount();
        base.StartDragging();
    }

    protected override void OnClone(GameObject original)
    {
        mOriginal = original;
        var stack = original.GetComponent<KXDragDropItem>();
        // The copy takes the stack's home, replacing whatever its own Awake found at the place it
        // was created.
        mOriginContainer = stack?.mOriginContainer;
        mOriginParent = stack?.mOriginParent;
        cloneCount = 1;
        GameObject.Name = original.Name;
        UpdateCount();
    }

    protected override void OnDragDropStart()
    {
        mContainer = NearestContainer(Transform.Parent);
        // The item leaves the count while in the air; release adds it to the target container or
        // gives it back to this one.
        if (mContainer is not null) mContainer.count--;
        base.OnDragDropStart();
    }

    protected override void OnDragDropMove(Vector2 delta)
    {
        base.OnDragDropMove(delta);
        var under = UIRoot.HitTestAll(Input.PointerPosition);
        var container = under is null ? null : NearestContainer(under.Transform);
        if (container is not null)
        {
            // Acts only when the target changes, so hovering on does not restart the tween at each
            // move.
            if (container.scaleTarget is { } target && target != preScaleTarge)
            {
                RestoreHighlight();
                TweenScale.Begin(target, HighlightSeconds, new Vector3(HighlightScale));
                preScaleTarge = target;
            }
        }
        else if (preScaleTarge is not null) RestoreHighlight();
    }

    void RestoreHighlight()
    {
        // The second test covers an object that was destroyed while highlighted.
        if (preScaleTarge is { } target && target) TweenScale.Begin(target, HighlightSeconds, Vector3.One);
        preScaleTarge = null;
    }

    protected override void OnDragDropRelease(GameObject? surface)
    {
        EndDragState();
        // Kept now because UpdateGridTable overwrites DragStartParent, and the old parent is still
        // needed at the end.
        var startParent = DragStartParent;
        var container = surface is null ? null : NearestContainer(surface.Transform);
        if (container is not null)
        {
            if (container.isFull && FirstItemIn(container) is { } occupant)
            {
                // The occupant merges into its own stack if it can; otherwise it takes the dragged
                // item's home place.
                if (!occupant.CheckAndCloseToProperOrigin(occupant.mOriginContainer))
                {
                    occupant.Transform.SetParent(mOriginParent, keepWorld: false);
                    occupant.UpdateGridTable(occupant.Transform);
                }
                occupant.DelegateMessage(false);
                // Pairs with the increment below: with capacity 1, the count goes 1, 0, 1 over a
                // swap.
                container.count--;
            }
            bool state = container != mOriginContainer;
            Transform.SetParent(container.ReparentTarget, keepWorld: false);
            container.count++;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
            DelegateMessage(state);
            // Outside home the item only joins the layout. At home it first tries to merge and
            // joins the layout only if there is no stack.
            if (state || !CheckAndCloseToProperOrigin(container)) UpdateGridTable(Transform);
        }
        else
        {
            Transform.SetParent(startParent, keepWorld: false);
            if (mContainer is not null) mContainer.count++;
            if (mOriginal is not null && existsInSameContainer) CloseToOriginal();
            else UpdateGridTable(Transform);
        }
        // The parent that lost the item closes the gap; a return to the same parent needs no
        // second pass.
        if (startParent is not null && startParent != Transform.Parent) Reposition(startParent);
        OnDragDropEnd();
    }

    protected override void OnDragDropEnd()
    {
        base.OnDragDropEnd();
        RestoreHighlight();
    }

    KXDragDropItem? FirstItemIn(KXDragDropContainer container)
    {
        foreach (var item in container.ReparentTarget.GameObject.GetComponentsInChildren<KXDragDropItem>())
            if (item != this) return item;
        return null;
    }

    /// <summary>Merges into the stack this item belongs to in the container; false when there is none (or the link was turned round).</summary>
    public bool CheckAndCloseToProperOrigin(KXDragDropContainer? container)
    {
        if (container is null) return false;
        if (mOriginal is null)
        {
            var target = container.ReparentTarget;
            for (int i = 0; i < target.ChildCount; i++)
            {
                var child = target.GetChild(i).GameObject;
                // Name equality is what identifies a stack, which works because OnClone gives the
                // copy its original's name.
                if (child != GameObject && child.Name == GameObject.Name) { mOriginal = child; break; }
            }
        }
        if (mOriginal is not { } original || !original) return false;
        // The linked stack has itself left this container. If it has no original, the link is
        // reversed so that it will merge into this item, which stays. If it has one, this item
        // follows that link one step and merges there.
        if (NearestContainer(original.Transform) != container)
        {
            var other = original.GetComponent<KXDragDropItem>();
            if (other is null || other.mOriginal is null)
            {
                if (other is not null) other.mOriginal = GameObject;
                mOriginal = null;
                return false;
            }
            mOriginal = other.mOriginal;
        }
        CloseToOriginal();
        return true;
    }

    public void CloseToOriginal()
    {
        if (mOriginal is not { } original || !original || original.GetComponent<KXDragDropItem>() is not { } stack) return;
        // The count rises at once, before the copy has finished flying in.
        stack.cloneCount++;
        stack.UpdateCount();
        // Under the home parent, the stack's local position is a valid target for the tween.
        Transform.SetParent(mOriginParent, keepWorld: false);
        var tween = TweenPosition.Begin(GameObject, MergeSeconds, original.Transform.LocalPosition);
        tween.OnFinished = t => Destroy(t.GameObject);
    }

    /// <summary>
    /// The item now belongs under t's parent: remembered as its parent, its drag-scroll back a moment later, and the
    /// nearest grid and table above that parent place their children on their next update.
    /// </summary>
    public void UpdateGridTable(Transform t)
    {
        var parent = t.Parent;
        DragStartParent = parent;
        EnableDragScrollViewLater();
        if (parent is null || parent.GameObject.IsDestroyed) return;
        if (parent.GameObject.GetComponentInParent<UITable>() is { } table) table.RepositionNow = true;
        if (parent.GameObject.GetComponentInParent<UIGrid>() is { } grid) grid.RepositionNow = true;
    }

    public void DelegateMessage(bool state)
    {
        // Reports only a change, so moving between two containers that are both outside home sends
        // nothing.
        if (state == preState) return;
        if (message.Length > 0) GameObject.SendMessage(message, state);
        preState = state;
    }

    public override void ReadLayout(LayoutSettings s)
    {
        base.ReadLayout(s);
        if (s.TryInt("cloneCount", out var c)) cloneCount = c;
        if (s.TryString("message", out var m)) message = m;
    }
}
