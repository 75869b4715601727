/*
 * Drags items between two grid containers with simulated pointer input and checks where they end
 * up. Slots builds the scene, a first pair of frames lets the grids lay it out, and Backend.Drag
 * queues a press, moves and a release that the following frames play. One test drops an item on
 * the other container, and the other releases a clone over empty space and looks at it both during
 * the drag and after.
 */
using System.Numerics;

namespace Qorvanguard.Engine.Tests.UI;

public sealed class DragDropTests : UITest
{
    /// <summary>Two containers side by side, each a grid; the left one holds two items.</summary>
    (UIDragDropContainer Left, UIDragDropContainer Right, UIDragDropItem[] Items) Slots(bool clone = false)
    {
        // The sprite and its collider give the container an area that the pointer can hit, and the
        // grid sets its children 110 apart.
        UIDragDropContainer Box(string name, float x)
        {
            var back = Add<UISprite>(name, Root.Transform, x, 0, 300, 300);
            back.SpriteName = "Blank";
            back.GameObject.AddComponent<UICollider>();
            back.GameObject.AddComponent<UIGrid>().CellWidth = 110;
            return back.GameObject.AddComponent<UIDragDropContainer>();
        }
        var left = Box("Left", -400);
        var right = Box("Right", 400);
        var items = new UIDragDropItem[2];
        for (int i = 0; i < 2; i++)
        {
            // Both items are made at the same spot, and the grid moves the second one to 110. The
            // depth of 1 puts them in front of the container's own sprite.
            var s = Target("Item" + i, left.Transform, 0, 0, 100, 100);
            s.Depth = 1;
            items[i] = s.GameObject.AddComponent<UIDragDropItem>();
            items[i].CloneOnDrag = clone;
        }
        return (left, right, items);
    }

    [Fact]
    public void A_dropped_item_moves_into_the_container_under_the_pointer_and_both_grids_reposition()
    {
        var (left, right, items) = Slots();
        // The grids have to place the items before a screen position is read as the drag's start.
        Frame(2);
        var from = items[0].GetComponent<UIWidget>()!.ScreenRect.Center;
        Backend.Drag(from, Px(400, 0), frames: 4);
        Frame(8);
        Assert.Same(right.Transform, items[0].Transform.Parent);
        Assert.Equal(Vector3.Zero, items[0].Transform.LocalPosition);
        // With the first item gone, the second moves up from 110 into the first cell.
        Assert.Equal(Vector3.Zero, items[1].Transform.LocalPosition);
        // The collider and the depth must end as they were before the drag, or the item could not
        // be picked up again or would be drawn at another depth.
        Assert.True(items[0].GetComponent<UICollider>()!.Enabled);
        Assert.Equal(1, items[0].GetComponent<UIWidget>()!.Depth);
        Assert.Contains(Backend.LastFrame, c => c.Path == "Right/Item0");
    }

    [Fact]
    public void Released_over_no_container_an_item_goes_back_and_a_clone_on_drag_leaves_the_original()
    {
        var (left, _, items) = Slots(clone: true);
        Frame(2);
        var from = items[1].GetComponent<UIWidget>()!.ScreenRect.Center;
        // This point lies over neither container, so the release finds no new place for the clone.
        Backend.Drag(from, new Vector2(640, 650), frames: 4);
        // Three frames stop short of the release, so the copy is still being dragged when it is
        // looked at.
        Frame(3);
        // Mid-drag the copy is under the root, drawn last, following the pointer.
        Assert.Equal(2, left.Transform.ChildCount);
        var copy = Root.Transform.GetChild(Root.Transform.ChildCount - 1);
        Assert.Equal("Item1", copy.GameObject.Name);
        Assert.Equal("Item1", Backend.LastFrame.Last(c => c.Kind == DrawKind.Texture).Path);
        Frame(5);
        Assert.Equal(3, left.Transform.ChildCount);
        Assert.Equal(["Item0", "Item1", "Item1"], Enumerable.Range(0, 3).Select(i => left.Transform.GetChild(i).GameObject.Name));
        // The clone returns to the container it came from as a third child beside the untouched
        // original, and the grid gives it the third cell at 2 × 110.
        Assert.Equal(new Vector3(220, 0, 0), left.Transform.GetChild(2).LocalPosition);
    }
}
