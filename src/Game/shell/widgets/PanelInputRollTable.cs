using System.Collections;
using System.Numerics;
using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>Scrolls a block upward and wraps it around, started and stopped by the screen that owns it.</summary>
public class PanelInputRollTable : GameBehaviour
{
    public float speed = 0.1f;
    public Vector2 direction;
    public float maxDistance;
    public Vector3 startPos;
    public Transform? thisTransform;

    public void Init(Vector2 s, float offset)
    {
        thisTransform ??= Transform;
        maxDistance = s.Y - offset;
        startPos = new Vector3(0f, offset - s.Y, 0f);
        thisTransform.LocalPosition = startPos;
        Restart();
    }

    public void Reset() => StopRoutine(nameof(DelayedScroll));

    public void Restart()
    {
        StopRoutine(nameof(DelayedScroll));
        StartRoutine(nameof(DelayedScroll));
    }

    public IEnumerator DelayedScroll()
    {
        var t = thisTransform ?? Transform;
        while (true)
        {
            // Along its own axes in world units; the wrap reads the local height.
            var d = direction * speed * Time.DeltaTime;
            t.Translate(t.TransformDirection(new Vector3(d, 0f)));
            if (t.LocalPosition.Y >= maxDistance) t.LocalPosition = startPos;
            yield return null;
        }
    }
}
