using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>Lets a press, drag or wheel on a row (a touch target) scroll the scroll view above it.</summary>
public sealed class UIDragScrollView : GameBehaviour, ILayoutReadable
{
    UIScrollView? view;

    public UIScrollView? ScrollView => view is { IsDestroyed: false } ? view : view = GameObject.GetComponentInParent<UIScrollView>();

    // Switched off, it lets another component of the row steer the views.
    void OnPress(bool pressed) { if (Enabled) ScrollView?.Press(pressed); }
    void OnDrag(Vector2 delta) { if (Enabled) ScrollView?.Drag(delta); }
    void OnScroll(float notches) { if (Enabled) UIEvents.Send(ScrollView?.GameObject, UIEvents.Scroll, notches); }

    public void ReadLayout(LayoutSettings s) { }
}
