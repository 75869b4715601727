using System.Numerics;

namespace Qorvanguard.Engine;

/// <summary>Lets a press, drag or wheel on a row (a touch target) scroll the scroll view above it.</summary>
public sealed class UIDragScrollView : GameBehaviour, ILayoutReadable
{
    UIScrollView? view;

    public UIScrollView? ScrollView => view is { IsDestroyed: false } ? view : view = GameObject.GetComponentInParent<UIScrollView>();

    // Switched off, it lets another component of the row steer the views; a view switched off is not steered.
    UIScrollView? Steered => Enabled && ScrollView is { Enabled: true } v ? v : null;
    void OnPress(bool pressed) => Steered?.Press(pressed);
    void OnDrag(Vector2 delta) => Steered?.Drag(delta);
    void OnScroll(float notches) { if (Steered is { } v) UIEvents.Send(v.GameObject, UIEvents.Scroll, notches); }

    public void ReadLayout(LayoutSettings s) { }
}
