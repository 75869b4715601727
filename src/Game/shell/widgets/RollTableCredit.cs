using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A credits roll: a scroll view's content moves once through by a <see cref="LerpPanel"/>, then resets and rolls
/// again 2 s later. A press stops the roll so the player can drag; it resumes 2 s after the last release.
/// </summary>
public class RollTableCredit : GameBehaviour
{
    public const float RestartDelay = 2f;

    public float speed = 0.1f;
    public Vector2 direction;
    public UIWidget? parent;
    public UIScrollView? scrollView;
    public UIEventListener? listener;
    public Vector2 size;
    public Transform? thisTransform;
    public LerpPanel? lerpPanel;

    protected override void Awake() => scrollView = parent?.GameObject.GetComponent<UIScrollView>();

    protected override void OnEnable()
    {
        if (listener is not null) listener.onPress += onPress;
        scrollView?.ResetPosition();
    }

    protected override void OnDisable()
    {
        if (listener is not null) listener.onPress -= onPress;
    }

    protected override void Start()
    {
        thisTransform = Transform;
        scrollView ??= parent?.GameObject.GetComponent<UIScrollView>();
        size = WidgetBounds.RelativeSize(Transform);
        if (parent is null) return;
        lerpPanel = LerpPanel.Begin(parent.GameObject, new Vector3(direction.X * size.X, direction.Y * size.Y, 0f), speed);
        lerpPanel.onFinished += OnFinished;
    }

    public void OnFinished()
    {
        scrollView?.ResetPosition();
        // Started directly, not by name, so a later release does not cancel this restart.
        StartRoutine(DelayedStart(RestartDelay));
    }

    public IEnumerator DelayedStart(float delay)
    {
        yield return WaitSeconds.For(delay);
        if (lerpPanel is { } l && l) l.Enabled = true;
    }

    public void onPress(GameObject go, bool pressed)
    {
        if (pressed)
        {
            if (lerpPanel is { } l && l) l.Enabled = false;
            return;
        }
        StopRoutine(nameof(DelayedStart));
        StartRoutine(nameof(DelayedStart), RestartDelay);
    }
}
