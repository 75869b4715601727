using Qorvanguard.Engine;

namespace Qorvanguard.Game.Shell;

/// <summary>
/// A timed life for an effect object: once enabled it activates its listed objects and, after its life span, tells
/// its components ("OnLifeSpanEnd") and then is deactivated (pooled) or destroyed 0.1 s later. 0 lives forever.
/// </summary>
public class LifeSpanScript : GameBehaviour
{
    public const string EndMessage = "OnLifeSpanEnd";
    public const float DestroyDelay = 0.1f;

    public List<GameObject> m_activateOnEnable = [];
    public float m_LifeSpan;
    public bool m_Pooled;

    protected override void OnEnable()
    {
        if (m_LifeSpan > 0f) CallLater(nameof(EndLife), m_LifeSpan);
        foreach (var go in m_activateOnEnable)
            if (go) go.SetActive(true);
    }

    protected override void OnDisable() => CancelCall(nameof(EndLife));

    public void EndLife()
    {
        GameObject.SendMessage(EndMessage);
        if (m_Pooled) GameObject.SetActive(false);
        else Destroy(GameObject, DestroyDelay);
    }

    public void ResetTimer()
    {
        CancelCall(nameof(EndLife));
        if (m_LifeSpan > 0f) CallLater(nameof(EndLife), m_LifeSpan);
    }
}
