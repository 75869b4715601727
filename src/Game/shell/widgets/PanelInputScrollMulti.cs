/*
 * Shares one touch between two scroll views until its direction is clear. OnPress presses both,
 * the first OnDrag stores the winner in mScroll and releases the loser, and later drags go to
 * mScroll alone. The closing OnPress releases whatever is still held, and mScroll being null means
 * undecided.
 */
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A row inside a horizontal and a vertical scroll view: the first drag decides which view takes the gesture
/// (horizontal at 45° and flatter) and releases the other; that deciding step is not forwarded.
/// </summary>
public class PanelInputScrollMulti : GameBehaviour
{
    public UIScrollView? scrollViewHorizontal;
    public UIScrollView? scrollViewVertical;
    public UIScrollView? mScroll;
    public bool mPressed;
    public bool mDragHorizontal;
    public Vector3 mDragStart;

    bool Live => Enabled && GameObject.ActiveInHierarchy;

    public void OnPress(bool pressed)
    {
        if (!Live) return;
        mPressed = pressed;
        if (pressed)
        {
            var p = Input.PointerPosition;
            mDragStart = new Vector3(p, 0f);
            scrollViewHorizontal?.Press(true);
            scrollViewVertical?.Press(true);
            return;
        }
        // The losing view was already released when the direction was decided, so only the winner
        // is left.
        if (mScroll is not null)
        {
            (mDragHorizontal ? scrollViewHorizontal : scrollViewVertical)?.Press(false);
            mScroll = null;
            mDragHorizontal = false;
        }
        else
        {
            scrollViewHorizontal?.Press(false);
            scrollViewVertical?.Press(false);
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (!Live) return;
        if (mScroll is not null) { mScroll.Drag(delta); return; }
        var d = Input.PointerPosition - new Vector2(mDragStart.X, mDragStart.Y);
        // Compares the whole distance from the press point, not the last step: (10, 10) is
        // horizontal, (5, -8) vertical.
        if (MathF.Abs(d.X) >= MathF.Abs(d.Y))
        {
            mScroll = scrollViewHorizontal;
            scrollViewVertical?.Press(false);
            mDragHorizontal = true;
        }
        else
        {
            mScroll = scrollViewVertical;
            scrollViewHorizontal?.Press(false);
        }
    }

    protected override void OnDisable()
    {
        // Once disabled, OnPress ignores the release, so a press still held must be ended here.
        if (mPressed)
        {
            scrollViewHorizontal?.Press(false);
            scrollViewVertical?.Press(false);
        }
        mPressed = false;
        mScroll = null;
    }
}
