using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A scale button that also sends <see cref="swipeFunction"/> with +1 or -1 once the horizontal drag of one press has
/// added up to <see cref="swipeThreshold"/> drag units either way: at most one swipe per press.
/// </summary>
public class PanelInputButtonSwipe : PanelInputButtonScale
{
    public string swipeFunction = "";
    public float swipeThreshold = 250f;
    public bool swipeActive;
    public float swipeDist;

    public override void OnPress(bool pressed)
    {
        base.OnPress(pressed);
        swipeActive = pressed;
        if (pressed) swipeDist = 0f;
    }

    public virtual void OnDrag(Vector2 delta)
    {
        if (!swipeActive) return;
        swipeDist += delta.X;
        if (swipeDist < swipeThreshold && swipeDist > -swipeThreshold) return;
        swipeActive = false;
        SendSwipe(swipeDist > 0f ? 1 : -1);
    }

    public virtual void SendSwipe(int dir) => SendTo(swipeFunction, dir);
}
