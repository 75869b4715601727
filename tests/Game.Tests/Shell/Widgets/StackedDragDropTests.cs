/*
 * Plays simulated pointer drags against drag-and-drop containers and items, then checks parents,
 * counts and highlights. Box and Item build their objects inactive under the shared UI root and
 * activate them once the fields are set. An item with a count of 1 is moved itself, while a larger
 * stack gives off a copy and keeps the rest. Results are read only after some frames have run,
 * because input, drops and return movements take time to play out.
 */
using System.Numerics;
using Qorvanguard.Engine;
using Qorvanguard.Game.Shell;
using Qorvanguard.Tests.Support;

namespace Qorvanguard.Game.Tests.Shell.Widgets;

/// <summary>Stacks split and merge, capacities swap occupants, highlights grow, and items tell their object when they leave home.</summary>
public sealed class StackedDragDropTests : HeadlessTest
{
    /// <summary>Receives the items' notification.</summary>
    sealed class Notified : GameBehaviour
    {
        public readonly List<bool> States = [];
        /// <summary>
        /// The item calls this by name, through the "OnAway" text that Item puts in its message
        /// field, so the two must be renamed together.
        /// </summary>
        public void OnAway(bool away) => States.Add(away);
    }

    readonly UIRoot root;

    public StackedDragDropTests() => root = UIRoot.Create();

    /// <summary>
    /// Boxes are 300 wide, so those placed at x = -400, 0 and 400 leave gaps of 100 and a drop can
    /// only meet one of them. A capacity of 0 means no limit.
    /// </summary>
    KXDragDropContainer Box(string name, float x, int capacity, bool highlight)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        // Kept inactive until capacity and highlight are assigned, so the container does not wake
        // with default values.
        go.SetActive(false);
        var back = go.AddComponent<UISprite>();
        back.SpriteName = "Blank";
        back.Size = new Vector2(300f, 300f);
        go.AddComponent<UICollider>();
        go.AddComponent<UIGrid>().CellWidth = 110f;
        var c = go.AddComponent<KXDragDropContainer>();
        c.capacity = capacity;
        if (highlight)
        {
            var h = new GameObject("Highlight");
            h.Transform.SetParent(go.Transform, false);
            c.scaleTarget = h;
        }
        go.SetActive(true);
        return c;
    }

    static KXDragDropItem Item(string name, Transform parent, int count)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.SetActive(false);
        var s = go.AddComponent<UISprite>();
        s.SpriteName = "Blank";
        s.Size = new Vector2(100f, 100f);
        s.Depth = 1;
        go.AddComponent<UICollider>();
        go.AddComponent<Notified>();
        var badge = new GameObject("Badge");
        badge.Transform.SetParent(go.Transform, false);
        // The label sits under a badge object because hiding the count turns off the label's
        // parent, not the label itself.
        var label = new GameObject("Count");
        label.Transform.SetParent(badge.Transform, false);
        var item = go.AddComponent<KXDragDropItem>();
        item.labelCount = label.AddComponent<UILabel>();
        item.cloneCount = count;
        item.message = "OnAway";
        go.SetActive(true);
        return item;
    }

    void Frames(int n) => Host.RunFrames(n, 1f / 30f);

    /// <summary>
    /// Gives screen coordinates, as the pointer uses, and not the local positions passed to Box.
    /// The component's object needs a UIWidget.
    /// </summary>
    static Vector2 Centre(Component c) => c.GetComponent<UIWidget>()!.ScreenRect.Center;

    void DragTo(Component item, Vector2 to)
    {
        Backend.Drag(Centre(item), to, frames: 4);
        // Six frames of 1/30 s, 0.2 s in all, follow the drag request so that the drop has taken
        // effect before a test reads the result.
        Frames(6);
    }

    static List<bool> States(Component item) => item.GetComponent<Notified>()!.States;

    [Fact]
    public void A_stack_of_three_splits_one_copy_off_and_takes_it_back_when_dropped_on_empty_space()
    {
        var left = Box("Left", -400f, 0, false);
        var stack = Item("Sword", left.Transform, 3);
        Frames(2);
        Assert.Equal("3", stack.labelCount!.Text);
        // A container counts stacks, not pieces: three swords in one stack are 1.
        Assert.Equal(1, left.count);
        // The drop point is 300 above the centre, clear of the only box, so no container can take
        // the copy.
        Backend.Drag(Centre(stack), UIRoot.UIToScreen(new Vector2(0f, 300f)), frames: 4);
        Frames(2);
        Assert.Equal(2, stack.cloneCount);
        Assert.Equal("2", stack.labelCount.Text);
        Frames(12);
        // The copy tweened back for 0.2 s and is gone.
        Assert.Equal(3, stack.cloneCount);
        Assert.Equal("3", stack.labelCount.Text);
        // The count going back to 3 is not enough; the copy must also be gone, or the box would
        // hold a fourth sword.
        Assert.Single(left.GetComponentsInChildren<KXDragDropItem>());
        Assert.Equal(1, left.count);
    }

    [Fact]
    public void A_single_item_is_dragged_itself_with_its_count_hidden_and_tells_its_object_once_per_change_of_home()
    {
        var left = Box("Left", -400f, 0, false);
        var right = Box("Right", 400f, 0, false);
        var third = Box("Third", 0f, 0, false);
        var item = Item("Axe", left.Transform, 1);
        Frames(2);
        // A count of 1 is not shown, so the badge is already off before the drag.
        Assert.False(item.labelCount!.Transform.Parent!.GameObject.ActiveSelf);
        DragTo(item, Centre(right));
        Assert.Same(right.Transform, item.Transform.Parent);
        Assert.Equal((0, 1), (left.count, right.count));
        DragTo(item, Centre(third));
        DragTo(item, Centre(left));
        Assert.Same(left.Transform, item.Transform.Parent);
        // Home is the first container. Leaving it reports true, going on from right to third
        // reports nothing because the item was already away, and coming back reports false.
        Assert.Equal([true, false], States(item));
    }

    [Fact]
    public void Dropping_into_a_full_slot_sends_the_occupant_to_the_dragged_items_home_and_keeps_the_count_at_one()
    {
        var left = Box("Left", -400f, 0, false);
        var slot = Box("Slot", 400f, 1, false);
        var dragged = Item("Axe", left.Transform, 1);
        var occupant = Item("Bow", slot.Transform, 1);
        Frames(2);
        Assert.True(slot.isFull);
        // The slot holds one item, so the drop becomes an exchange: the axe goes in and the bow
        // moves to the box the axe came from.
        DragTo(dragged, Centre(slot));
        Assert.Same(slot.Transform, dragged.Transform.Parent);
        Assert.Same(left.Transform, occupant.Transform.Parent);
        Assert.Equal(1, slot.count);
        Assert.Equal([true], States(dragged));
    }

    [Fact]
    public void An_occupant_split_from_a_stack_goes_back_into_its_stack_when_moved_out()
    {
        var left = Box("Left", -400f, 0, false);
        var slot = Box("Slot", 400f, 1, false);
        var bows = Item("Bow", left.Transform, 2);
        var axe = Item("Axe", left.Transform, 1);
        Frames(2);
        // What moves is a copy split from the two bows: one stays in the stack and the copy fills
        // the slot.
        DragTo(bows, Centre(slot));
        Assert.Equal(1, bows.cloneCount);
        Assert.Equal(1, slot.count);
        DragTo(axe, Centre(slot));
        // The displaced copy needs extra frames to travel back. It then merges into its stack,
        // raising it from 1 to 2, instead of lying beside it as a separate item.
        Frames(10);
        Assert.Equal(2, bows.cloneCount);
        Assert.Same(slot.Transform, axe.Transform.Parent);
        Assert.Equal(["Axe"], slot.GetComponentsInChildren<KXDragDropItem>().Select(i => i.GameObject.Name));
        Assert.Equal(1, slot.count);
    }

    [Fact]
    public void Hovering_grows_the_highlight_of_the_container_under_the_pointer_and_shrinks_the_one_left()
    {
        var left = Box("Left", -400f, 0, false);
        var a = Box("A", 0f, 0, true);
        var b = Box("B", 400f, 0, true);
        var item = Item("Axe", left.Transform, 1);
        Frames(2);
        var input = Backend;
        var from = Centre(item);
        // The steps are queued by hand with the pointer held down, since hovering can only be
        // checked in the middle of a drag. The first move of 60 stays inside the left box and gets
        // the drag under way.
        input.Enqueue(s => { s.PointerPosition = from; s.SetPointer(true); });
        foreach (var to in new[] { Centre(left) + new Vector2(60f, 0f), Centre(a), Centre(a) })
            input.Enqueue(s => { s.PointerPosition = to; s.SetPointer(true); });
        // Twelve frames, 0.4 s, play the queued steps and leave time for the highlight to reach
        // its scale of 1.1.
        Frames(12);
        Assert.Equal(1.1f, a.scaleTarget!.Transform.LocalScale.X, 3);
        foreach (var to in new[] { Centre(b), Centre(b) })
            input.Enqueue(s => { s.PointerPosition = to; s.SetPointer(true); });
        Frames(12);
        Assert.Equal(1f, a.scaleTarget.Transform.LocalScale.X, 3);
        Assert.Equal(1.1f, b.scaleTarget!.Transform.LocalScale.X, 3);
        var release = Centre(b);
        // Letting go over b ends the hover too, so its highlight must shrink even though the
        // pointer has not left.
        input.Enqueue(s => { s.PointerPosition = release; s.SetPointer(false); });
        Frames(12);
        Assert.Equal(1f, b.scaleTarget.Transform.LocalScale.X, 3);
        // The left box is empty and has capacity 0. Its count equals its capacity, yet it must not
        // report full, because 0 stands for no limit.
        Assert.False(left.isFull);
    }

    /// <summary>
    /// With 1 the item itself is dragged, with 3 a copy is; both paths have to keep the list still.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Dragging_an_item_out_of_a_scrolled_list_moves_the_item_not_the_list_and_the_list_scrolls_again_after_the_drop(int stacked)
    {
        var list = new GameObject("List");
        list.Transform.SetParent(root.Transform, false);
        var view = list.AddComponent<UIScrollView>();
        view.Movement = UIScrollMovement.Horizontal;
        var left = Box("Left", -400f, 0, false);
        left.Transform.SetParent(list.Transform, false);
        var right = Box("Right", 400f, 0, false);
        var item = Item("Axe", left.Transform, stacked);
        // This component would normally pass the drag on to the list, so it has to give way while
        // the item is being dragged.
        item.GameObject.AddComponent<UIDragScrollView>();
        Frames(2);
        var listAt = list.Transform.LocalPosition;
        Backend.Drag(Centre(item), Centre(right), frames: 4);
        Frames(1);
        Assert.Equal(listAt, list.Transform.LocalPosition);
        Frames(6);
        var dropped = right.GetComponentInChildren<KXDragDropItem>()!;
        // For a stack the dropped copy and the item left behind are different objects, so both are
        // checked for having their list scrolling switched on again.
        Assert.True(dropped.GetComponent<UIDragScrollView>()!.Enabled);
        Assert.True(item.GetComponent<UIDragScrollView>()!.Enabled);
        Assert.False(view.IsPressed);
        Assert.Equal(listAt, list.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_dragged_item_or_its_copy_stays_under_the_pointer_from_the_first_step(int stacked)
    {
        var left = Box("Left", -400f, 0, false);
        var item = Item("Axe", left.Transform, stacked);
        Frames(2);
        var from = Centre(item);
        var to = from + new Vector2(150f, 40f);
        Backend.Enqueue(s => { s.PointerPosition = from; s.SetPointer(true); });
        // The pointer jumps the whole way in one step. Distance covered before the drag is
        // recognised must not remain as an offset, so the dragged centre has to be within 1 of the
        // pointer.
        Backend.Enqueue(s => { s.PointerPosition = to; s.SetPointer(true); });
        Frames(3);
        // Single also proves that the stack and its copy are not both being dragged.
        var dragged = root.GetComponentsInChildren<KXDragDropItem>().Single(i => i.IsDragging);
        Assert.InRange(Vector2.Distance(to, Centre(dragged)), 0f, 1f);
        Backend.Enqueue(s => { s.PointerPosition = to; s.SetPointer(false); });
        Frames(12);
    }
}
