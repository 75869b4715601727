using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// Moves a panel's content toward a target at a constant speed on real time, shifting the clip offset back so the
/// clipping window stays put. The move ends once the content passes 100 units above the target's y; then it snaps
/// to the target. Begun with the content already at the target (no direction), it counts as arrived at once.
/// </summary>
public class LerpPanel : GameBehaviour
{
    public delegate void OnFinished();

    /// <summary>The panel whose finish callback is running, else none.</summary>
    public static LerpPanel? current;

    public Vector3 target;
    /// <summary>The unit direction times the speed (so the content moves at speed² units per second).</summary>
    public Vector3 offsetDistance;
    public float speed = 10f;
    public OnFinished? onFinished;

    UIPanel? mPanel;
    UIScrollView? mDrag;
    bool noDirection;

    public static LerpPanel Begin(GameObject go, Vector3 pos, float strength)
    {
        var sp = go.GetComponent<LerpPanel>() ?? go.AddComponent<LerpPanel>();
        sp.target = pos;
        sp.speed = strength;
        sp.onFinished = null;
        sp.Enabled = true;
        var d = pos - go.Transform.LocalPosition;
        float length = d.Length();
        sp.noDirection = !(length > 0f) || !float.IsFinite(length);
        sp.offsetDistance = sp.noDirection ? Vector3.Zero : d / length * strength;
        return sp;
    }

    protected override void Start()
    {
        mPanel = GetComponent<UIPanel>();
        mDrag = GetComponent<UIScrollView>();
    }

    protected override void Update() => AdvanceTowardsPosition();

    protected virtual void AdvanceTowardsPosition()
    {
        float delta = Time.UnscaledDeltaTime;
        var before = Transform.LocalPosition;
        var after = before + delta * speed * offsetDistance;
        bool trigger = noDirection || after.Y > target.Y + 100f;
        if (trigger)
        {
            after = target;
            Enabled = false;
        }
        Transform.LocalPosition = after;
        var step = after - before;
        if ((mPanel ??= GetComponent<UIPanel>()) is { } p) p.ClipOffset -= new Vector2(step.X, step.Y);
        if (trigger && onFinished is not null)
        {
            current = this;
            onFinished();
            current = null;
        }
    }

    /// <summary>The scroll view on the same object, when there is one.</summary>
    public UIScrollView? ScrollView => mDrag ??= GetComponent<UIScrollView>();
}
