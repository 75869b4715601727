using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Rolls a block of widgets through its parent's view at a constant speed, forever: past the block's size plus
/// the view's it starts over. Holding the listener pauses it.
/// </summary>
public class RollTable : GameBehaviour
{
    public bool startBlank;
    public float speed = 0.1f;
    public Vector2 direction;
    /// <summary>A widget or a panel whose size is the view.</summary>
    public UIWidget? parent;
    public UIEventListener? listener;
    public float maxDistance;
    public Vector2 size;
    public Vector2 parentSize = new(100f, 100f);
    public Transform? thisTransform;
    public bool canScroll = true;

    protected override void OnEnable()
    {
        if (listener is not null) listener.onPress += onPress;
    }

    protected override void OnDisable()
    {
        if (listener is not null) listener.onPress -= onPress;
    }

    protected override void Start()
    {
        thisTransform = Transform;
        size = WidgetBounds.RelativeSize(Transform);
        // A panel's size is its view; a plain widget's its own rectangle; none stands for the block itself.
        parentSize = parent is null ? size : parent.Size;
        maxDistance = new Vector2(direction.X * (size.X + parentSize.X), direction.Y * (size.Y + parentSize.Y)).Length();
        Restart();
    }

    public Vector3 StartPosition => startBlank ? new Vector3(-direction * parentSize, 0f) : Vector3.Zero;

    void Restart() => Transform.LocalPosition = StartPosition;

    protected override void FixedUpdate()
    {
        if (!canScroll) return;
        // The step is along its own axes in world units; the restart test below reads the local position.
        var d = direction * speed * Time.DeltaTime;
        Transform.Translate(Transform.TransformDirection(new Vector3(d, 0f)));
        var p = Transform.LocalPosition;
        if (new Vector2(p.X, p.Y).Length() > maxDistance) Restart();
    }

    public void onPress(GameObject go, bool pressed) => canScroll = !pressed;
}
