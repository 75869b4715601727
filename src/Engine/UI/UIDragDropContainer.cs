namespace Qorvanguard.Engine;

/// <summary>A place drag-and-drop items can be dropped into; dropped items move under its reparent target (itself when none).</summary>
public class UIDragDropContainer : GameBehaviour, ILayoutReadable
{
    [Template] Transform? reparentTarget;

    public Transform ReparentTarget { get => reparentTarget is { IsDestroyed: false } t ? t : Transform; set => reparentTarget = value; }

    public virtual void ReadLayout(LayoutSettings s) { }
}
