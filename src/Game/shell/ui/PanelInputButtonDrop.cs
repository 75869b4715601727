using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A drag-and-drop item that tells its own object when its drag starts (<see cref="dragStartMethodName"/>) and where
/// it was released (<see cref="methodName"/>, with the surface under the drop point; a missing receiver is an error).
/// </summary>
public class PanelInputButtonDrop : UIDragDropItem
{
    public string methodName = "";
    public string dragStartMethodName = "";

    protected override void OnDragDropStart()
    {
        base.OnDragDropStart();
        GameObject.SendMessage(dragStartMethodName);
    }

    protected override void OnDragDropRelease(GameObject? surface)
    {
        base.OnDragDropRelease(surface);
        GameObject.SendMessage(methodName, surface, requireReceiver: true);
    }
}
