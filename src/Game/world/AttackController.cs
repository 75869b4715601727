namespace Qorvanguard.Game.World;

/// <summary>Where the game fires an attack trigger; inert until the war loads its configuration.</summary>
public class AttackController
{
    static AttackController? m_Instance;

    AttackEventConfig? m_AttackEventConfig;
    bool initialized;

    public static AttackController Instance => m_Instance ??= new AttackController();

    public bool Initialized => initialized;

    public void Init(AttackEventConfig? config)
    {
        m_AttackEventConfig = config;
        initialized = true;
    }

    /// <summary>Asks the war for one attack (also when the kind has no entry) and returns the kind's entry.</summary>
    public AttackEvent? Trigger(AttackEvent.Type attackEventType, int count)
    {
        if (!initialized) return null;
        var e = m_AttackEventConfig?.GetEvent(attackEventType);
        WarAI.Instance.CreateAttack(e);
        return e;
    }

    internal static void ResetForTests() => m_Instance = null;
}
